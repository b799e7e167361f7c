using System.Numerics;
using Tiltstrike.Platform.Geometry;

namespace Tiltstrike.Platform.Physics;

/// <summary>
/// Triangle meshes by name, so level geometry and hulls need no long vertex lists in scene files. They come
/// from <see cref="PrimitiveShapes"/>, the generator the renderer draws from, so a collider of the drawn
/// subdivision is the very shape that is drawn; the faces are welded where they meet into one surface. Each
/// fits a unit cube centred on the origin; front faces point outward (their normal (b − a) × (c − a) points
/// away from the solid), and the plane's face +Y.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>The names <see cref="TryBuild"/> knows.</summary>
    public static readonly IReadOnlyList<string> Names = ["box", "plane", "sphere", "cylinder"];

    /// <summary>
    /// The finest subdivision a collider may ask for: far past what any shape needs to look round, and a bound
    /// on what one line of a scene (or of a downloaded pack) can make the game allocate.
    /// </summary>
    public const int MostSegments = 256;

    /// <summary>
    /// What keeps the named mesh from being built, or null when it can be; nothing is built to find out.
    /// <paramref name="segments"/> is the subdivision: grid cells per side of a plane, and the number of sides
    /// around a sphere or cylinder (a box has none).
    /// </summary>
    public static string? Problem(string name, int segments)
    {
        if (!Names.Contains(name))
        {
            return $"unknown shape \"{name}\"; known shapes: {string.Join(", ", Names)}";
        }
        if (name == "box")
        {
            return null;
        }
        int fewest = name == "plane" ? 1 : 3;
        return segments >= fewest && segments <= MostSegments ? null : $"a {name} takes {fewest} to {MostSegments} segments, not {segments}";
    }

    /// <summary>Builds the named mesh; false, with empty arrays, when <see cref="Problem"/> names a fault.</summary>
    public static bool TryBuild(string name, int segments, out Vector3[] vertices, out int[] indices)
    {
        if (Problem(name, segments) is not null)
        {
            vertices = [];
            indices = [];
            return false;
        }
        MeshData mesh = name switch
        {
            "box" => PrimitiveShapes.Box(),
            "plane" => PrimitiveShapes.Plane(segments),
            "sphere" => PrimitiveShapes.Sphere(segments),
            _ => PrimitiveShapes.Cylinder(segments),
        };
        Weld(mesh, out vertices, out indices);
        return true;
    }

    /// <summary>
    /// One vertex for each distinct position: the generator splits corners where the drawn normals differ
    /// (a box's edges, a cylinder's rims, a sphere's seam), which a collider has no use for.
    /// </summary>
    private static void Weld(MeshData mesh, out Vector3[] vertices, out int[] indices)
    {
        var byPosition = new Dictionary<Vector3, int>(mesh.VertexCount);
        var kept = new List<Vector3>(mesh.VertexCount);
        var welded = new int[mesh.VertexCount];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 p = mesh.Positions[i];
            if (!byPosition.TryGetValue(p, out int at))
            {
                at = kept.Count;
                kept.Add(p);
                byPosition.Add(p, at);
            }
            welded[i] = at;
        }
        indices = new int[mesh.Indices.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = welded[mesh.Indices[i]];
        }
        vertices = [.. kept];
    }
}
