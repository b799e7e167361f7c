using Tiltstrike.Platform.Scenes.Loading;

namespace Tiltstrike.Platform.Scenes;

/// <summary>Templates by name, read from the templates folder on first use and kept for the engine's life.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reading = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly PlanReader _reader;

    internal TemplateLibrary(string folder, ComponentCatalog catalog)
    {
        _folder = folder;
        _reader = new PlanReader(catalog, this);
    }

    internal PlanReader Reader => _reader;

    /// <summary>The template of that name; throws <see cref="SceneFormatException"/> when it is missing or broken.</summary>
    public Template Get(string name)
    {
        if (_loaded.TryGetValue(name, out Template? known))
        {
            return known;
        }
        string file = System.IO.Path.Combine(_folder, name + ".json");
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal) || !File.Exists(file))
        {
            throw new SceneFormatException(file, null, null, $"no template named \"{name}\"");
        }
        if (!_reading.Add(name))
        {
            throw new SceneFormatException(file, null, null, $"template \"{name}\" is built from itself");
        }
        try
        {
            var template = new Template(name, file);
            // Registered before its values are checked, so a template may name itself (a spawner that spawns its kind).
            _loaded[name] = template;
            try
            {
                template.Root = _reader.ReadTemplate(file, File.ReadAllText(file), name);
            }
            catch
            {
                _loaded.Remove(name);
                throw;
            }
            return template;
        }
        finally
        {
            _reading.Remove(name);
        }
    }

    /// <summary>Like <see cref="Get"/>, but null where the template is missing or broken.</summary>
    public Template? TryGet(string name, out string? problem)
    {
        try
        {
            problem = null;
            return Get(name);
        }
        catch (SceneFormatException error)
        {
            problem = error.Message;
            return null;
        }
    }
}
