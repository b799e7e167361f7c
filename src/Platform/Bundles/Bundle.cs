using System.Text;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Scenes.Loading;

namespace Tiltstrike.Platform.Bundles;

/// <summary>
/// A bundle installed in the engine: its scenes load by path (or by their scene name) and its templates by
/// name, like the assets' own. Its scenes and templates may name only the game's components and, besides their
/// own templates, the game's. Nothing unloads it; it lives as long as the engine.
/// </summary>
public sealed class Bundle
{
    private static readonly byte[] s_pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly BundleContents _contents;
    private readonly Dictionary<string, string> _sceneNames = new(StringComparer.Ordinal);

    private Bundle(BundleContents contents, TemplateLibrary templates)
    {
        _contents = contents;
        Templates = templates;
    }

    public string Name => _contents.Manifest.Name;

    /// <summary>The bundle's scene paths, in the manifest's order.</summary>
    public IReadOnlyList<string> ScenePaths => [.. _contents.Manifest.Scenes.Select(s => s.Path)];

    public IReadOnlyList<BundleSceneEntry> Scenes => _contents.Manifest.Scenes;

    internal TemplateLibrary Templates { get; }

    /// <summary>The bytes of any entry (a model, a texture), or null.</summary>
    public byte[]? Entry(string path) => _contents.Bytes(path);

    /// <summary>The template of that name (or path "templates/NAME.json"); throws <see cref="SceneFormatException"/> when there is none.</summary>
    public Template LoadTemplate(string nameOrPath)
    {
        string name = nameOrPath.StartsWith("templates/", StringComparison.Ordinal) && nameOrPath.EndsWith(".json", StringComparison.Ordinal)
            ? nameOrPath["templates/".Length..^".json".Length]
            : nameOrPath;
        return _contents.Has(BundleEntryPaths.Template(name))
            ? Templates.Get(name)
            : throw new SceneFormatException(Label(BundleEntryPaths.Template(name)), null, null, $"bundle \"{Name}\" has no template \"{nameOrPath}\"");
    }

    /// <summary>The scene path for a scene path or a scene's own name, or null when the bundle has no such scene.</summary>
    public string? FindScene(string pathOrName)
    {
        foreach (BundleSceneEntry scene in Scenes)
        {
            if (scene.Path == pathOrName || _sceneNames[scene.Path] == pathOrName)
            {
                return scene.Path;
            }
        }
        return null;
    }

    internal string SceneText(string path) => Encoding.UTF8.GetString(_contents.Bytes(path)!);

    /// <summary>The name a bundle entry goes by in error lines.</summary>
    internal string Label(string path) => $"bundle {Name}: {path}";

    /// <summary>
    /// Makes a bundle of checked contents, reading every scene and template as a load would, so that one that
    /// does not load refuses the whole bundle before anything of it is used.
    /// </summary>
    internal static Bundle Install(BundleContents contents, ComponentCatalog catalog, TemplateLibrary gameTemplates)
    {
        Bundle? bundle = null;
        var templates = new TemplateLibrary(
            name => contents.Bytes(BundleEntryPaths.Template(name)) is { } bytes
                ? new TemplateText(bundle!.Label(BundleEntryPaths.Template(name)), Encoding.UTF8.GetString(bytes))
                : null,
            name => bundle!.Label(BundleEntryPaths.Template(name)),
            catalog,
            gameTemplates);
        bundle = new Bundle(contents, templates);
        CheckModelsAndTextures(contents);
        try
        {
            foreach (string path in contents.Paths.Where(p => p.StartsWith("templates/", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            {
                bundle.LoadTemplate(path);
            }
            foreach (BundleSceneEntry scene in contents.Manifest.Scenes)
            {
                ScenePlan plan = templates.Reader.ReadScene(bundle.Label(scene.Path), bundle.SceneText(scene.Path));
                bundle._sceneNames[scene.Path] = plan.Name;
            }
        }
        catch (SceneFormatException error)
        {
            throw new BundleRefusedException("a scene or template does not load: " + error.Message);
        }
        return bundle;
    }

    /// <summary>Models must read as models and textures must be PNG files, so the renderer is never handed anything else.</summary>
    private static void CheckModelsAndTextures(BundleContents contents)
    {
        foreach (string path in contents.Paths.Order(StringComparer.Ordinal))
        {
            byte[] bytes = contents.Bytes(path)!;
            if (path.StartsWith("models/", StringComparison.Ordinal))
            {
                try
                {
                    ObjReader.Read(Encoding.UTF8.GetString(bytes), path);
                }
                catch (FormatException error)
                {
                    throw new BundleRefusedException($"the model \"{path}\" does not read: {error.Message}");
                }
            }
            else if (path.StartsWith("textures/", StringComparison.Ordinal) && !bytes.AsSpan().StartsWith(s_pngSignature))
            {
                throw new BundleRefusedException($"the texture \"{path}\" is not a PNG image");
            }
        }
    }
}
