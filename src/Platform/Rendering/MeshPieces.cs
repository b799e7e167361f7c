using Tiltstrike.Platform.Geometry;

namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// Cuts a mesh into pieces the GPU path can index with 16 bits: each piece holds whole triangles and at most
/// <see cref="MostVertices"/> vertices, so a model of any size draws.
/// </summary>
public static class MeshPieces
{
    /// <summary>The most vertices a 16-bit index can reach.</summary>
    public const int MostVertices = ushort.MaxValue + 1;

    /// <summary>The mesh itself when it fits, else pieces in triangle order that together draw the same.</summary>
    public static IReadOnlyList<MeshData> Split(MeshData mesh, int mostVertices = MostVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mostVertices, 3);
        if (mesh.VertexCount <= mostVertices)
        {
            return [mesh];
        }
        var pieces = new List<MeshData>();
        var piece = new MeshData();
        // Where each vertex of the whole mesh sits in the current piece, or -1.
        var local = new int[mesh.VertexCount];
        Array.Fill(local, -1);
        var touched = new List<int>();
        IReadOnlyList<int> indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (local[indices[t + k]] < 0)
                {
                    fresh++;
                }
            }
            if (piece.VertexCount + fresh > mostVertices)
            {
                pieces.Add(piece);
                piece = new MeshData();
                foreach (int v in touched)
                {
                    local[v] = -1;
                }
                touched.Clear();
            }
            int a = Take(mesh, piece, local, touched, indices[t]);
            int b = Take(mesh, piece, local, touched, indices[t + 1]);
            int c = Take(mesh, piece, local, touched, indices[t + 2]);
            piece.AddWoundTriangle(a, b, c);
        }
        if (piece.TriangleCount > 0)
        {
            pieces.Add(piece);
        }
        return pieces;
    }

    private static int Take(MeshData mesh, MeshData piece, int[] local, List<int> touched, int vertex)
    {
        if (local[vertex] < 0)
        {
            local[vertex] = piece.AddVertex(mesh.Positions[vertex], mesh.Normals[vertex], mesh.Uvs[vertex]);
            touched.Add(vertex);
        }
        return local[vertex];
    }
}
