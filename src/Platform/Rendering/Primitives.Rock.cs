/*
 * Builds the mesh that Build returns for the rock name. BuildRock splits each of an icosahedron's
 * 20 faces into four, using Midpoint to share the new corners between neighbouring faces, then
 * displaces the corners, scales the result to fit the unit cube and emits 80 flat-shaded
 * triangles.
 */
using System.Numerics;
using Tiltstrike.Platform.Geometry;

namespace Tiltstrike.Platform.Rendering;

public static partial class Primitives
{
    /// <summary>An icosahedron split once, its corners pushed in and out by a fixed pattern; one normal per face.</summary>
    private static MeshData BuildRock()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        List<Vector3> corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var midpoints = new Dictionary<(int, int), int>();
        var split = new List<int>();
        for (int f = 0; f < faces.Length; f += 3)
        {
            int a = faces[f];
            int b = faces[f + 1];
            int c = faces[f + 2];
            int ab = Midpoint(corners, midpoints, a, b);
            int bc = Midpoint(corners, midpoints, b, c);
            int ca = Midpoint(corners, midpoints, c, a);
            // Three triangles at the old corners and one in the middle, joining the midpoints.
            split.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
        }
        // A fixed lumpiness, the same on every run, so rocks look alike between runs and machines.
        for (int i = 0; i < corners.Count; i++)
        {
            Vector3 d = Vector3.Normalize(corners[i]);
            // Stays between 0.48 and 1.12, so no corner reaches the centre. It depends on
            // direction alone, which is why it must wait until all the midpoints exist.
            float bump = 0.8f + 0.2f * MathF.Sin(d.X * 5.1f + 1.3f) * MathF.Cos(d.Y * 4.3f - 0.7f) + 0.12f * MathF.Sin(d.Z * 7.7f + d.X * 3.1f);
            corners[i] = d * bump;
        }
        // The largest coordinate on any axis is scaled to 0.5, half the side of the unit cube.
        float largest = 0f;
        foreach (Vector3 c in corners)
        {
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(c.X), MathF.Max(MathF.Abs(c.Y), MathF.Abs(c.Z))));
        }
        var mesh = new MeshData();
        for (int f = 0; f < split.Count; f += 3)
        {
            Vector3 p0 = corners[split[f]] * (0.5f / largest);
            Vector3 p1 = corners[split[f + 1]] * (0.5f / largest);
            Vector3 p2 = corners[split[f + 2]] * (0.5f / largest);
            Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
            // The rock surrounds the origin, so a normal pointing toward it is turned outward.
            if (Vector3.Dot(n, p0 + p1 + p2) < 0f)
            {
                n = -n;
            }
            // Each triangle adds its own three vertices, since a shared vertex could not hold a
            // different normal for each face.
            int a = mesh.AddVertex(p0, n, new Vector2(0f, 0f));
            int b = mesh.AddVertex(p1, n, new Vector2(1f, 0f));
            int c = mesh.AddVertex(p2, n, new Vector2(0f, 1f));
            mesh.AddTriangle(a, b, c);
        }
        return mesh;
    }

    /// <summary>
    /// Returns the index of the corner halfway along an edge, adding it on first use. The key
    /// ignores direction, so (5, 0) and (0, 5) find the same corner. New corners go at the end,
    /// keeping earlier indices valid.
    /// </summary>
    private static int Midpoint(List<Vector3> corners, Dictionary<(int, int), int> midpoints, int a, int b)
    {
        (int, int) key = a < b ? (a, b) : (b, a);
        if (!midpoints.TryGetValue(key, out int index))
        {
            // Pushed out to the distance of corner a, which all twelve starting corners share, so
            // the split shape is rounder.
            corners.Add(Vector3.Normalize((corners[a] + corners[b]) * 0.5f) * corners[a].Length());
            index = corners.Count - 1;
            midpoints[key] = index;
        }
        return index;
    }
}
