using Tiltstrike.Platform.Scenes.Loading;

namespace Tiltstrike.Platform.Scenes;

/// <summary>The text of one template file and the name error lines give it.</summary>
internal readonly record struct TemplateText(string File, string Text);

/// <summary>
/// Templates by name, read from their source on first use and kept for the engine's life. A library over a
/// bundle falls back to the game's own templates for the names the bundle does not hold.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reading = new(StringComparer.Ordinal);
    private readonly Func<string, TemplateText?> _source;
    private readonly Func<string, string> _fileFor;
    private readonly TemplateLibrary? _fallback;
    private readonly PlanReader _reader;

    internal TemplateLibrary(string folder, ComponentCatalog catalog)
        : this(name => File.Exists(InFolder(folder, name)) ? new TemplateText(InFolder(folder, name), File.ReadAllText(InFolder(folder, name))) : null,
            name => InFolder(folder, name), catalog, null)
    {
    }

    /// <param name="source">The template of that name, or null when this source has none.</param>
    /// <param name="fileFor">The name error lines give a template this source lacks.</param>
    /// <param name="fallback">Where names this source lacks are looked up.</param>
    internal TemplateLibrary(Func<string, TemplateText?> source, Func<string, string> fileFor, ComponentCatalog catalog, TemplateLibrary? fallback)
    {
        _source = source;
        _fileFor = fileFor;
        _fallback = fallback;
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
        bool plainName = name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal);
        if (!plainName || _source(name) is not { } found)
        {
            return plainName && _fallback is not null
                ? _fallback.Get(name)
                : throw new SceneFormatException(_fileFor(name), null, null, $"no template named \"{name}\"");
        }
        if (!_reading.Add(name))
        {
            throw new SceneFormatException(found.File, null, null, $"template \"{name}\" is built from itself");
        }
        try
        {
            var template = new Template(name, found.File);
            // Registered before its values are checked, so a template may name itself (a spawner that spawns its kind).
            _loaded[name] = template;
            try
            {
                template.Root = _reader.ReadTemplate(found.File, found.Text, name, out bool pooled);
                template.Pooled = pooled;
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

    private static string InFolder(string folder, string name) => System.IO.Path.Combine(folder, name + ".json");
}
