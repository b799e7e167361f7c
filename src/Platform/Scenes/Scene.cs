namespace Tiltstrike.Platform.Scenes;

/// <summary>A loaded scene: its name, the file it came from, its place in the build order and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The file the scene was read from; empty for scenes made in code.</summary>
    public string Path { get; }

    /// <summary>Index in the build order, or -1 for a scene outside it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    internal List<SceneObject> Roots { get; } = [];

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public override string ToString() => Name;
}
