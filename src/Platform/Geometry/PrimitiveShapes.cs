using System.Numerics;

namespace Tiltstrike.Platform.Geometry;

/// <summary>
/// The one generator of the built-in shapes, for what is drawn and for what collides, so that a shape is met
/// where it is seen. Each fits a unit cube centred on the origin, round shapes stand along +Y, and every
/// triangle faces out of the solid (see <see cref="MeshData"/>). A corner shared by several faces is computed
/// the same way for each of them, to the bit, so a collider can weld the faces into one closed surface.
/// </summary>
public static class PrimitiveShapes
{
    /// <summary>Sides around a round shape as the game draws it: low on purpose, the look is faceted.</summary>
    public const int DrawnSides = 16;

    public static MeshData Box()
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

    /// <summary>A square in the XZ plane facing +Y, cut into <paramref name="cells"/> by <paramref name="cells"/> squares.</summary>
    public static MeshData Plane(int cells)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        var mesh = new MeshData();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                var uv = new Vector2((float)x / cells, (float)z / cells);
                mesh.AddVertex(new Vector3(uv.X - 0.5f, 0f, uv.Y - 0.5f), Vector3.UnitY, uv);
            }
        }
        Grid(mesh, 0, cells + 1, cells);
        return mesh;
    }

    /// <summary>
    /// Rings of latitude for a sphere of <paramref name="sides"/> sides: five for every eight sides, rounded up
    /// (ten for the drawn sixteen), so the facets round the middle are about as tall as they are wide.
    /// </summary>
    public static int SphereRings(int sides) => Math.Max(2, (sides * 5 + 7) / 8);

    public static MeshData Sphere(int sides)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        int rings = SphereRings(sides);
        var mesh = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= sides; s++)
            {
                // The poles exactly, and the seam column the same point as the first, so nothing is left open.
                Vector3 n = r == 0 ? Vector3.UnitY
                    : r == rings ? -Vector3.UnitY
                    : Around(s % sides, sides) * MathF.Sin(polar) + Vector3.UnitY * MathF.Cos(polar);
                mesh.AddVertex(n * 0.5f, n, new Vector2((float)s / sides, (float)r / rings));
            }
        }
        Grid(mesh, 0, sides + 1, rings);
        return mesh;
    }

    public static MeshData Cylinder(int sides) => Lathe([new(0.5f, -0.5f), new(0.5f, 0.5f)], sides, capBottom: true, capTop: true);

    public static MeshData Cone(int sides) => Lathe([new(0.5f, -0.5f), new(0f, 0.5f)], sides, capBottom: true, capTop: false);

    /// <summary>Half spheres of <paramref name="capRings"/> rings each on a band, all of radius 0.25.</summary>
    public static MeshData Capsule(int sides, int capRings)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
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
            for (int s = 0; s <= sides; s++)
            {
                Vector3 n = Around(s % sides, sides) * MathF.Sin(polar) + Vector3.UnitY * MathF.Cos(polar);
                Vector3 p = n * radius + new Vector3(0f, centreY, 0f);
                mesh.AddVertex(p, n, new Vector2((float)s / sides, p.Y + 0.5f));
            }
            rows++;
        }
        Grid(mesh, 0, sides + 1, rows - 1);
        return mesh;
    }

    /// <summary>A ring of <paramref name="around"/> segments, its tube of <paramref name="tube"/> sides.</summary>
    public static MeshData Torus(int around, int tube, float major, float minor)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(around, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(tube, 3);
        var mesh = new MeshData();
        for (int i = 0; i <= around; i++)
        {
            Vector3 radial = Around(i % around, around);
            for (int j = 0; j <= tube; j++)
            {
                float b = 2f * MathF.PI * (j % tube) / tube;
                Vector3 n = radial * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                mesh.AddVertex(radial * major + n * minor, n, new Vector2((float)i / around, (float)j / tube));
            }
        }
        Grid(mesh, 0, tube + 1, around);
        return mesh;
    }

    /// <summary>The unit direction in the XZ plane of side <paramref name="s"/> of <paramref name="sides"/>.</summary>
    private static Vector3 Around(int s, int sides)
    {
        float azimuth = 2f * MathF.PI * s / sides;
        return new Vector3(MathF.Cos(azimuth), 0f, MathF.Sin(azimuth));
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
    private static MeshData Lathe(Vector2[] profile, int sides, bool capBottom, bool capTop)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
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
                for (int s = 0; s <= sides; s++)
                {
                    Vector3 radial = Around(s % sides, sides);
                    Vector3 normal = radial * slope.X + Vector3.UnitY * slope.Y;
                    mesh.AddVertex(radial * p.X + Vector3.UnitY * p.Y, normal, new Vector2((float)s / sides, p.Y + 0.5f));
                }
            }
            Grid(mesh, first, sides + 1, 1);
        }
        if (capBottom)
        {
            Cap(mesh, profile[0], sides, -1f);
        }
        if (capTop)
        {
            Cap(mesh, profile[^1], sides, 1f);
        }
        return mesh;
    }

    private static void Cap(MeshData mesh, Vector2 edge, int sides, float side)
    {
        var normal = new Vector3(0f, side, 0f);
        int centre = mesh.AddVertex(new Vector3(0f, edge.Y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = mesh.VertexCount;
        for (int s = 0; s <= sides; s++)
        {
            Vector3 radial = Around(s % sides, sides);
            mesh.AddVertex(radial * edge.X + Vector3.UnitY * edge.Y, normal, new Vector2(0.5f + radial.X * 0.5f, 0.5f + radial.Z * 0.5f));
        }
        for (int s = 0; s < sides; s++)
        {
            mesh.AddTriangle(centre, first + s, first + s + 1);
        }
    }
}
