using System.Numerics;
using Tiltstrike.Platform.Geometry;

namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// The built-in meshes by name as they are drawn, each fitting a unit cube centred on the origin; round shapes
/// stand along +Y. The shapes a collider can also take come from <see cref="PrimitiveShapes"/>, so they collide
/// where they are drawn.
/// </summary>
public static partial class Primitives
{
    public const string Box = "box";
    public const string Sphere = "sphere";
    public const string Cylinder = "cylinder";
    public const string Cone = "cone";
    public const string Capsule = "capsule";
    public const string Torus = "torus";
    public const string Plane = "plane";

    /// <summary>A lumpy, faceted ball for asteroids and debris.</summary>
    public const string Rock = "rock";

    /// <summary>A flat square facing -Z, for sprites turned toward the camera.</summary>
    public const string Quad = "quad";

    public static IReadOnlyList<string> Names { get; } = [Box, Sphere, Cylinder, Cone, Capsule, Torus, Plane, Rock, Quad];

    /// <summary>The mesh of a primitive name, or null for any other name.</summary>
    public static MeshData? Build(string name) => name switch
    {
        Box => PrimitiveShapes.Box(),
        Sphere => PrimitiveShapes.Sphere(PrimitiveShapes.DrawnSides),
        Cylinder => PrimitiveShapes.Cylinder(PrimitiveShapes.DrawnSides),
        Cone => PrimitiveShapes.Cone(PrimitiveShapes.DrawnSides),
        Capsule => PrimitiveShapes.Capsule(PrimitiveShapes.DrawnSides, 4),
        Torus => PrimitiveShapes.Torus(24, 10, 0.35f, 0.15f),
        // One square: a flat plane gains nothing drawn from more, whatever its collider is cut into.
        Plane => BothSides(PrimitiveShapes.Plane(1)),
        Rock => BuildRock(),
        Quad => BuildQuad(),
        _ => null,
    };

    /// <summary>The plane drawn from both sides, each face lit from its own side.</summary>
    private static MeshData BothSides(MeshData front)
    {
        var mesh = new MeshData();
        foreach (float side in (float[])[1f, -1f])
        {
            int first = mesh.VertexCount;
            for (int i = 0; i < front.VertexCount; i++)
            {
                mesh.AddVertex(front.Positions[i], front.Normals[i] * side, front.Uvs[i]);
            }
            for (int t = 0; t < front.Indices.Count; t += 3)
            {
                mesh.AddTriangle(first + front.Indices[t], first + front.Indices[t + 1], first + front.Indices[t + 2]);
            }
        }
        return mesh;
    }

    private static MeshData BuildQuad()
    {
        var mesh = new MeshData();
        Vector3 n = -Vector3.UnitZ;
        int a = mesh.AddVertex(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 1f));
        int b = mesh.AddVertex(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 1f));
        int c = mesh.AddVertex(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 0f));
        int d = mesh.AddVertex(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 0f));
        mesh.AddQuad(a, b, c, d);
        return mesh;
    }
}
