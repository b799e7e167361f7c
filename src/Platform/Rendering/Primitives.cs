using System.Numerics;

namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// The built-in meshes, each fitting a unit cube centred on the origin; round shapes stand along +Y.
/// Segment counts are low on purpose: the game's look is faceted.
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

    public static bool IsPrimitive(string name) => Names.Contains(name);

    /// <summary>The mesh of a primitive name, or null for any other name.</summary>
    public static MeshData? Build(string name) => name switch
    {
        Box => BuildBox(),
        Sphere => BuildSphere(16, 10),
        Cylinder => BuildLathe([new(0.5f, -0.5f), new(0.5f, 0.5f)], 16, capBottom: true, capTop: true),
        Cone => BuildLathe([new(0.5f, -0.5f), new(0f, 0.5f)], 16, capBottom: true, capTop: false),
        Capsule => BuildCapsule(16, 4),
        Torus => BuildTorus(24, 10, 0.35f, 0.15f),
        Plane => BuildPlane(),
        Rock => BuildRock(),
        Quad => BuildQuad(),
        _ => null,
    };

    private static MeshData BuildBox()
    {
        var mesh = new MeshData();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            // Two axes across the face, so the four corners go round its edge.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 centre = n * 0.5f;
            int a = mesh.AddVertex(centre - u * 0.5f - v * 0.5f, n, new Vector2(0f, 0f));
            int b = mesh.AddVertex(centre + u * 0.5f - v * 0.5f, n, new Vector2(1f, 0f));
            int c = mesh.AddVertex(centre + u * 0.5f + v * 0.5f, n, new Vector2(1f, 1f));
            int d = mesh.AddVertex(centre - u * 0.5f + v * 0.5f, n, new Vector2(0f, 1f));
            mesh.AddQuad(a, b, c, d);
        }
        return mesh;
    }

    private static MeshData BuildSphere(int slices, int rings)
    {
        var mesh = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float azimuth = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                mesh.AddVertex(n * 0.5f, n, new Vector2((float)s / slices, (float)r / rings));
            }
        }
        Grid(mesh, 0, slices + 1, rings);
        return mesh;
    }

    /// <summary>Quads between consecutive rows of a vertex grid starting at <paramref name="first"/>.</summary>
    private static void Grid(MeshData mesh, int first, int rowLength, int rows)
    {
        for (int r = 0; r < rows; r++)
        {
            for (int s = 0; s < rowLength - 1; s++)
            {
                int a = first + r * rowLength + s;
                int b = a + 1;
                int c = b + rowLength;
                int d = a + rowLength;
                mesh.AddQuad(a, b, c, d);
            }
        }
    }

    /// <summary>A surface of revolution about Y through the (radius, height) points of <paramref name="profile"/>.</summary>
    private static MeshData BuildLathe(Vector2[] profile, int slices, bool capBottom, bool capTop)
    {
        var mesh = new MeshData();
        for (int i = 0; i < profile.Length - 1; i++)
        {
            Vector2 p0 = profile[i];
            Vector2 p1 = profile[i + 1];
            // Outward normal of this band in the (radius, height) plane.
            var slope = Vector2.Normalize(new Vector2(p1.Y - p0.Y, p0.X - p1.X));
            int first = mesh.VertexCount;
            foreach (Vector2 p in (Vector2[])[p0, p1])
            {
                for (int s = 0; s <= slices; s++)
                {
                    float azimuth = 2f * MathF.PI * s / slices;
                    var radial = new Vector3(MathF.Cos(azimuth), 0f, MathF.Sin(azimuth));
                    Vector3 normal = radial * slope.X + Vector3.UnitY * slope.Y;
                    mesh.AddVertex(radial * p.X + Vector3.UnitY * p.Y, normal, new Vector2((float)s / slices, p.Y + 0.5f));
                }
            }
            Grid(mesh, first, slices + 1, 1);
        }
        if (capBottom)
        {
            Cap(mesh, profile[0], slices, -1f);
        }
        if (capTop)
        {
            Cap(mesh, profile[^1], slices, 1f);
        }
        return mesh;
    }

    private static void Cap(MeshData mesh, Vector2 edge, int slices, float side)
    {
        var normal = new Vector3(0f, side, 0f);
        int centre = mesh.AddVertex(new Vector3(0f, edge.Y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = mesh.VertexCount;
        for (int s = 0; s <= slices; s++)
        {
            float azimuth = 2f * MathF.PI * s / slices;
            var radial = new Vector3(MathF.Cos(azimuth), 0f, MathF.Sin(azimuth));
            mesh.AddVertex(radial * edge.X + Vector3.UnitY * edge.Y, normal, new Vector2(0.5f + radial.X * 0.5f, 0.5f + radial.Z * 0.5f));
        }
        for (int s = 0; s < slices; s++)
        {
            mesh.AddTriangle(centre, first + s, first + s + 1);
        }
    }

    private static MeshData BuildCapsule(int slices, int capRings)
    {
        const float radius = 0.25f;
        const float half = 0.25f;
        var mesh = new MeshData();
        int rows = 0;
        // Top cap, the straight band, then the bottom cap, as one grid of rings from top to bottom.
        for (int r = 0; r <= capRings * 2 + 1; r++)
        {
            bool top = r <= capRings;
            float polar = top ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f * (1f + (float)(r - capRings - 1) / capRings);
            float centreY = top ? half : -half;
            for (int s = 0; s <= slices; s++)
            {
                float azimuth = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                Vector3 p = n * radius + new Vector3(0f, centreY, 0f);
                mesh.AddVertex(p, n, new Vector2((float)s / slices, p.Y + 0.5f));
            }
            rows++;
        }
        Grid(mesh, 0, slices + 1, rows - 1);
        return mesh;
    }

    private static MeshData BuildTorus(int around, int tube, float major, float minor)
    {
        var mesh = new MeshData();
        for (int i = 0; i <= around; i++)
        {
            float a = 2f * MathF.PI * i / around;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int j = 0; j <= tube; j++)
            {
                float b = 2f * MathF.PI * j / tube;
                Vector3 n = radial * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                mesh.AddVertex(radial * major + n * minor, n, new Vector2((float)i / around, (float)j / tube));
            }
        }
        Grid(mesh, 0, tube + 1, around);
        return mesh;
    }

    private static MeshData BuildPlane()
    {
        var mesh = new MeshData();
        // Both faces, so a plane reads from either side.
        foreach (float side in (float[])[1f, -1f])
        {
            var n = new Vector3(0f, side, 0f);
            int a = mesh.AddVertex(new Vector3(-0.5f, 0f, -0.5f), n, new Vector2(0f, 0f));
            int b = mesh.AddVertex(new Vector3(0.5f, 0f, -0.5f), n, new Vector2(1f, 0f));
            int c = mesh.AddVertex(new Vector3(0.5f, 0f, 0.5f), n, new Vector2(1f, 1f));
            int d = mesh.AddVertex(new Vector3(-0.5f, 0f, 0.5f), n, new Vector2(0f, 1f));
            mesh.AddQuad(a, b, c, d);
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
