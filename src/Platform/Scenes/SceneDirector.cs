using System.Numerics;
using Tiltstrike.Platform.Bundles;
using Tiltstrike.Platform.Scenes.Loading;

namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// Loads scenes (by name, build index or path; each load replaces the current scene at the end of the frame),
/// keeps the active scene, spawns templates and finds live objects.
/// </summary>
public sealed partial class SceneDirector
{
    private readonly Engine _engine;
    private readonly string _scenesFolder;
    private readonly List<Scene> _loaded = [];
    private readonly Scene _keepAlive;
    private readonly List<Bundle> _bundles = [];
    private PendingLoad? _pending;
    private (PendingLoad Request, string Problem)? _lastFailure;

    internal SceneDirector(Engine engine, string assetsFolder, ComponentCatalog catalog)
    {
        _engine = engine;
        AssetsFolder = assetsFolder;
        _scenesFolder = System.IO.Path.Combine(assetsFolder, "scenes");
        Templates = new TemplateLibrary(System.IO.Path.Combine(assetsFolder, "templates"), catalog);
        _keepAlive = new Scene("KeepAcrossLoads", "", -1) { IsLoaded = true };
        try
        {
            BuildOrder = BuildOrder.Read(System.IO.Path.Combine(assetsFolder, "build.json"));
        }
        catch (SceneFormatException error)
        {
            engine.Log.Error(error.Message);
            BuildOrder = new BuildOrder([]);
        }
    }

    public string AssetsFolder { get; }

    public BuildOrder BuildOrder { get; }

    public TemplateLibrary Templates { get; }

    /// <summary>The scene new objects go into and whose name reports use.</summary>
    public Scene? Active { get; private set; }

    public bool IsLoadPending => _pending is not null;

    /// <summary>True when the latest load that was carried out failed (and was logged).</summary>
    public bool LastLoadFailed { get; private set; }

    internal ObjectIndex Index { get; } = new();

    internal TemplatePool Pool { get; } = new();

    /// <summary>Objects spawned from templates since start, for reports and allocation checks.</summary>
    public long SpawnCount { get; private set; }

    /// <summary>Raised after a scene has been loaded and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>A scene file was read and is about to replace the loaded scenes: its name.</summary>
    public event Action<string>? SceneLoading;

    public Scene? GetLoaded(string name) => _loaded.Find(s => s.Name == name || s.Path == name);

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public bool SetActive(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            return false;
        }
        Active = scene;
        return true;
    }

    /// <summary>True when the game has a scene file of that name, or an installed bundle a scene of that path or name.</summary>
    public bool HasScene(string name)
    {
        string? problem = null;
        return FileForName(name, ref problem) is not null || FindInBundles(name) is not null;
    }

    /// <summary>Bundles installed so far, oldest first.</summary>
    public IReadOnlyList<Bundle> Bundles => _bundles;

    /// <summary>Loads the scene of that name (a bundle's scene by its path or name) at the end of this frame.</summary>
    public void Load(string name) => _pending = new PendingLoad(name, null, null);

    /// <summary>Loads the scene at that build index at the end of this frame.</summary>
    public void Load(int buildIndex) => _pending = new PendingLoad(null, buildIndex, null);

    /// <summary>Loads the scene file at that path (absolute or under assets) at the end of this frame.</summary>
    public void LoadPath(string path) => _pending = new PendingLoad(null, null, path);

    /// <summary>Replaces the current scene with an empty one at once; for tests and scenes made in code.</summary>
    public Scene CreateEmpty(string name)
    {
        var scene = new Scene(name, "", BuildOrder.IndexOf(name));
        Replace(scene);
        return scene;
    }

    /// <summary>Creates a live, empty object in the active scene (under <paramref name="parent"/> when given).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        Scene scene = parent?.Object.Scene ?? Active ?? CreateEmpty("Untitled");
        var obj = new SceneObject(_engine, name, scene);
        if (parent is null)
        {
            scene.Roots.Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        MakeLive(obj);
        return obj;
    }

    /// <summary>Creates an object from a template at a world position and rotation, under a parent when given.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Scene scene = parent?.Object.Scene ?? Active ?? CreateEmpty("Untitled");
        SpawnCount++;
        SceneObject obj = Build(template, scene);
        obj.Transform.SetPose(position, rotation);
        if (parent is null)
        {
            scene.Roots.Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorldPose: true);
        }
        MakeLive(obj);
        return obj;
    }

    /// <summary>A tree of the template, not yet live: a pooled one reused when one is free, else built afresh.</summary>
    private SceneObject Build(Template template, Scene scene)
    {
        if (!template.Pooled)
        {
            return Instantiator.Build(_engine, scene, [template.Root], Templates, null)[0];
        }
        if (Pool.Take(template, _engine.Clock.Frame) is { } reused)
        {
            reused.Reset(scene);
            return reused.Root;
        }
        var assigned = new List<AuthoredValue>();
        SceneObject root = Instantiator.Build(_engine, scene, [template.Root], Templates, null, assigned)[0];
        Pool.Adopt(template, root, assigned);
        return root;
    }

    public SceneObject Spawn(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(Templates.Get(templateName), position, rotation, parent);

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }
        obj.Scene.Roots.Remove(obj);
        SetSceneRecursive(obj, _keepAlive);
        _keepAlive.Roots.Add(obj);
    }

    internal void DetachRoot(SceneObject obj) => obj.Scene.Roots.Remove(obj);

    /// <summary>End of frame: performs a requested load. A file that fails to load leaves the current scene as it was.</summary>
    internal void EndFrame()
    {
        if (_pending is not { } request)
        {
            return;
        }
        _pending = null;
        SceneSource? source = Resolve(request, out string? problem);
        if (source is null)
        {
            ReportFailure(request, problem!);
            return;
        }
        ScenePlan plan;
        try
        {
            plan = source.Templates.Reader.ReadScene(source.File, source.ReadText());
        }
        catch (SceneFormatException error)
        {
            ReportFailure(request, "Scene not loaded: " + error.Message);
            return;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            ReportFailure(request, $"Scene not loaded: {source.File}: {error.Message}");
            return;
        }
        _lastFailure = null;
        LastLoadFailed = false;
        SceneLoading?.Invoke(plan.Name);
        var scene = new Scene(plan.Name, source.Path, source.FromBundle ? -1 : BuildOrder.IndexOf(plan.Name));
        Replace(scene);
        List<SceneObject> roots = Instantiator.Build(_engine, scene, plan.Roots, source.Templates, null);
        scene.Roots.AddRange(roots);
        foreach (SceneObject root in roots)
        {
            SetLiveRecursive(root);
        }
        SceneObject.RefreshActivity(roots);
        _engine.Log.Info($"Loaded scene \"{scene.Name}\"");
        SceneLoaded?.Invoke(scene);
    }

    internal void AddBundle(Bundle bundle) => _bundles.Add(bundle);

    /// <summary>The bytes of a model or texture entry ("models/NAME.obj") of the newest installed bundle that has it, or null.</summary>
    public byte[]? BundleEntry(string path)
    {
        for (int i = _bundles.Count - 1; i >= 0; i--)
        {
            if (_bundles[i].Entry(path) is { } bytes)
            {
                return bytes;
            }
        }
        return null;
    }

    /// <summary>Logs a failed load once: a component that asks again for the same broken scene every frame adds no lines.</summary>
    private void ReportFailure(PendingLoad request, string problem)
    {
        LastLoadFailed = true;
        if (_lastFailure is { } last && last.Request == request && last.Problem == problem)
        {
            return;
        }
        _lastFailure = (request, problem);
        _engine.Log.Error(problem);
    }

    private SceneSource? Resolve(PendingLoad request, out string? problem)
    {
        problem = null;
        if (request.Index is { } index)
        {
            string? byIndex = BuildOrder.NameAt(index);
            if (byIndex is null)
            {
                problem = $"Scene not loaded: no scene at build index {index} (the build order has {BuildOrder.Names.Count})";
                return null;
            }
            return FromFile(FileForName(byIndex, ref problem));
        }
        if (request.Name is { } name)
        {
            string? assetsProblem = null;
            if (FileForName(name, ref assetsProblem) is { } file)
            {
                return FromFile(file);
            }
            if (FindInBundles(name) is ({ } bundle, { } scenePath))
            {
                return new SceneSource(bundle.Label(scenePath), scenePath, () => bundle.SceneText(scenePath), bundle.Templates, FromBundle: true);
            }
            problem = assetsProblem;
            return null;
        }
        string path = System.IO.Path.IsPathRooted(request.Path!) ? request.Path! : System.IO.Path.Combine(AssetsFolder, request.Path!);
        if (!File.Exists(path))
        {
            problem = $"Scene not loaded: no scene file at \"{request.Path}\"";
            return null;
        }
        return FromFile(path);
    }

    private SceneSource? FromFile(string? file) =>
        file is null ? null : new SceneSource(file, file, () => File.ReadAllText(file), Templates, FromBundle: false);

    /// <summary>The newest installed bundle with a scene of that path or name.</summary>
    private (Bundle, string)? FindInBundles(string name)
    {
        for (int i = _bundles.Count - 1; i >= 0; i--)
        {
            if (_bundles[i].FindScene(name) is { } path)
            {
                return (_bundles[i], path);
            }
        }
        return null;
    }

    private string? FileForName(string name, ref string? problem)
    {
        string file = System.IO.Path.Combine(_scenesFolder, name + ".json");
        bool plainName = name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal);
        if (!plainName || !File.Exists(file))
        {
            problem = plainName && Directory.Exists(file)
                ? $"Scene not loaded: {file} is a folder, not a scene file"
                : $"Scene not loaded: no scene named \"{name}\"";
            return null;
        }
        return file;
    }

    /// <summary>Unloads every loaded scene (objects kept across loads stay) and makes <paramref name="scene"/> the only one.</summary>
    private void Replace(Scene scene)
    {
        foreach (Scene old in _loaded)
        {
            // Emptied first, so each removal finds nothing to take out of the list: unloading stays linear.
            SceneObject[] roots = [.. old.Roots];
            old.Roots.Clear();
            foreach (SceneObject root in roots)
            {
                _engine.RemoveNow(root);
            }
            old.IsLoaded = false;
        }
        _loaded.Clear();
        scene.IsLoaded = true;
        _loaded.Add(scene);
        Active = scene;
    }

    private void MakeLive(SceneObject obj)
    {
        SetLiveRecursive(obj);
        obj.RefreshActivity();
    }

    private void SetLiveRecursive(SceneObject obj)
    {
        obj.IsLive = true;
        Index.Add(obj);
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLiveRecursive(children[i].Object);
        }
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].Object, scene);
        }
    }

    private readonly record struct PendingLoad(string? Name, int? Index, string? Path);

    /// <summary>Where a scene's text comes from and which templates its names resolve against.</summary>
    private sealed record SceneSource(string File, string Path, Func<string> ReadText, TemplateLibrary Templates, bool FromBundle);
}
