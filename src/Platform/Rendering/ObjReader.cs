/*
 * Turns OBJ text into a MeshData in one pass. Read collects positions, normals and texture
 * coordinates in lists as their lines come, and hands each face line to Face, which looks its
 * corners up in those lists and adds triangles to the mesh. A face can therefore use only data
 * defined above it. Malformed numbers, indices and faces throw a FormatException naming the file
 * and line.
 */
using System.Globalization;
using System.Numerics;
using Tiltstrike.Platform.Geometry;

namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// Reads the geometry of a Wavefront OBJ model: positions, normals, texture coordinates and polygon faces
/// (split into triangles round their first corner). Materials, groups and smoothing are ignored; a face
/// without normals gets its own.
/// </summary>
public static class ObjReader
{
    /// <summary>
    /// The file name is used only in error messages; nothing is opened here.
    /// </summary>
    public static MeshData Read(string text, string file)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var mesh = new MeshData();
        int lineNumber = 0;
        foreach (string rawLine in text.Split('\n'))
        {
            lineNumber++;
            // Trimming also drops the carriage return left by Windows line ends, and ensures that
            // a line which isn't empty yields at least one part.
            string line = rawLine.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            string[] parts = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(Number(parts, 1, file, lineNumber), Number(parts, 2, file, lineNumber), Number(parts, 3, file, lineNumber)));
                    break;
                case "vn":
                    normals.Add(new Vector3(Number(parts, 1, file, lineNumber), Number(parts, 2, file, lineNumber), Number(parts, 3, file, lineNumber)));
                    break;
                case "vt":
                    // The second coordinate may be missing and then counts as 0; the first is
                    // required.
                    uvs.Add(new Vector2(Number(parts, 1, file, lineNumber), parts.Length > 2 ? Number(parts, 2, file, lineNumber) : 0f));
                    break;
                case "f":
                    Face(parts, positions, normals, uvs, mesh, file, lineNumber);
                    break;
            }
        }
        return mesh.TriangleCount > 0 ? mesh : throw new FormatException($"{file}: holds no triangles to draw");
    }

    private static void Face(string[] parts, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, MeshData mesh, string file, int line)
    {
        if (parts.Length < 4)
        {
            throw new FormatException($"{file}:{line}: a face needs three corners");
        }
        var corners = new List<(Vector3 Position, Vector3? Normal, Vector2 Uv)>();
        for (int i = 1; i < parts.Length; i++)
        {
            // A corner is position/uv/normal, the last two optional: "7//3" splits into "7", ""
            // and "3", so it has a normal but no uv.
            string[] refs = parts[i].Split('/');
            Vector3 p = positions[Index(refs[0], positions.Count, file, line)];
            Vector2 uv = refs.Length > 1 && refs[1].Length > 0 ? uvs[Index(refs[1], uvs.Count, file, line)] : Vector2.Zero;
            Vector3? n = refs.Length > 2 && refs[2].Length > 0 ? normals[Index(refs[2], normals.Count, file, line)] : null;
            corners.Add((p, n, uv));
        }
        // Taken from the first three corners only and used for the whole polygon, at each corner
        // that names no normal.
        Vector3 faceNormal = Vector3.Cross(corners[1].Position - corners[0].Position, corners[2].Position - corners[0].Position);
        // A fan round corner 0: five corners give (0,1,2), (0,2,3) and (0,3,4). This suits convex
        // polygons.
        for (int i = 1; i + 1 < corners.Count; i++)
        {
            int a = Corner(mesh, corners[0], faceNormal);
            int b = Corner(mesh, corners[i], faceNormal);
            int c = Corner(mesh, corners[i + 1], faceNormal);
            mesh.AddTriangle(a, b, c);
        }
    }

    /// <summary>
    /// Flips the vertical texture coordinate, so 0.25 becomes 0.75; a corner without a uv ends at
    /// (0, 1).
    /// </summary>
    private static int Corner(MeshData mesh, (Vector3 Position, Vector3? Normal, Vector2 Uv) corner, Vector3 faceNormal) =>
        mesh.AddVertex(corner.Position, corner.Normal ?? faceNormal, new Vector2(corner.Uv.X, 1f - corner.Uv.Y));

    /// <summary>An OBJ index: 1-based, or negative counting back from the latest.</summary>
    private static int Index(string text, int count, string file, int line)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index == 0)
        {
            throw new FormatException($"{file}:{line}: \"{text}\" is not an index");
        }
        // With 8 defined, 1 gives 0, -1 gives 7 and -8 gives 0, while 9 and -9 fail the range
        // check below.
        int at = index > 0 ? index - 1 : count + index;
        return at >= 0 && at < count ? at : throw new FormatException($"{file}:{line}: index {index} is out of range ({count} defined)");
    }

    // NaN and infinity parse as numbers but would poison every bound, normal and pixel they touch.
    private static float Number(string[] parts, int at, string file, int line) =>
        at < parts.Length && float.TryParse(parts[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"{file}:{line}: expected a finite number");
}
