using System.Numerics;
using Tiltstrike.Platform.Maths;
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

    /// <summary>The position the template's root is authored at.</summary>
    public Vector3 Position => Root.Position ?? Vector3.Zero;

    /// <summary>The rotation the template's root is authored with.</summary>
    public Quaternion Rotation => Root.Rotation is { } euler ? Spatial.FromEuler(euler) : Quaternion.Identity;

    /// <summary>
    /// Spawns reuse trees of this template once every object of one has been removed (the file's
    /// "pooled": projectiles, impacts), so a steady fight allocates nothing.
    /// </summary>
    public bool Pooled { get; internal set; }

    /// <summary>Set once the file has been read and checked.</summary>
    internal ObjectPlan Root { get; set; } = null!;

    public override string ToString() => Name;
}
