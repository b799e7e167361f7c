using Tiltstrike.Platform.Scenes.Loading;

namespace Tiltstrike.Platform.Scenes;

/// <summary>A reusable object description loaded from assets/templates, spawned as often as needed.</summary>
public sealed class Template
{
    internal Template(string name, string file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }

    public string File { get; }

    /// <summary>Set once the file has been read and checked.</summary>
    internal ObjectPlan Root { get; set; } = null!;

    public override string ToString() => Name;
}
