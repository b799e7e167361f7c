using System.Numerics;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// The meshes of named primitives, each built once on first use and shared by every collider of that shape and
/// subdivision: a level of a hundred spherical rocks builds one sphere. Each collider's size is applied as it
/// is placed.
/// </summary>
internal sealed class PrimitiveMeshCache
{
    private readonly Dictionary<(string Name, int Segments), (Vector3[] Vertices, int[] Indices)> _meshes = [];

    /// <summary>How many meshes have been generated, to show that colliders share them.</summary>
    public int Builds { get; private set; }

    /// <summary>The mesh of a name and subdivision that <see cref="PrimitiveMeshes.Problem"/> has passed.</summary>
    public (Vector3[] Vertices, int[] Indices) Get(string name, int segments)
    {
        // A box has no subdivision, so every box shares one mesh.
        (string, int) key = (name, name == "box" ? 0 : segments);
        if (_meshes.TryGetValue(key, out (Vector3[] Vertices, int[] Indices) mesh))
        {
            return mesh;
        }
        if (!PrimitiveMeshes.TryBuild(name, segments, out mesh.Vertices, out mesh.Indices))
        {
            throw new ArgumentException($"{PrimitiveMeshes.Problem(name, segments)}; colliders are checked before they are built", nameof(name));
        }
        Builds++;
        _meshes.Add(key, mesh);
        return mesh;
    }
}
