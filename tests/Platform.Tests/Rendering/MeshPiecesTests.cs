/*
 * Checks that MeshPieces.Split cuts a large mesh into pieces that 16-bit indices can address,
 * without losing or reordering a triangle. Strip supplies separate triangles for the size cases,
 * while the fan case shares vertices between triangles. Corners turns a mesh into corner positions
 * in index order, so pieces read one after another can be compared with the whole although their
 * index numbers differ.
 */
using System.Numerics;
using Tiltstrike.Platform.Geometry;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Tests.Rendering;

public class MeshPiecesTests
{
    [Fact]
    public void A_mesh_that_fits_16_bit_indices_stays_whole()
    {
        // 100 triangles with three vertices each make 300 vertices, well under the limit, so the
        // same object must come back and not an equal copy.
        MeshData mesh = Strip(100);

        Assert.Same(mesh, Assert.Single(MeshPieces.Split(mesh)));
    }

    [Fact]
    public void A_model_past_65536_vertices_is_cut_into_pieces_that_each_fit_and_together_draw_every_triangle()
    {
        // 30,000 separate triangles, three vertices each, as the model reader builds them: 90,000 vertices.
        MeshData mesh = Strip(30_000);

        IReadOnlyList<MeshData> pieces = MeshPieces.Split(mesh);

        Assert.True(pieces.Count >= 2);
        Assert.All(pieces, piece =>
        {
            Assert.InRange(piece.VertexCount, 3, MeshPieces.MostVertices);
            Assert.All(piece.Indices, index => Assert.InRange(index, 0, ushort.MaxValue));
        });
        Assert.Equal(mesh.TriangleCount, pieces.Sum(p => p.TriangleCount));
        // Stricter than the count above: it also fails if triangles change order or a triangle's
        // corners are turned round.
        Assert.Equal(Corners(mesh), pieces.SelectMany(Corners));
    }

    [Fact]
    public void Shared_vertices_are_carried_into_each_piece_that_uses_them()
    {
        // A fan round one centre: every triangle shares vertex 0, so each piece needs its own copy of it.
        var fan = new MeshData();
        int centre = fan.AddVertex(Vector3.Zero, Vector3.UnitZ, Vector2.Zero);
        int previous = fan.AddVertex(Vector3.UnitX, Vector3.UnitZ, Vector2.Zero);
        for (int i = 1; i <= 20; i++)
        {
            float angle = i * 0.1f;
            int next = fan.AddVertex(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f), Vector3.UnitZ, Vector2.Zero);
            fan.AddTriangle(centre, previous, next);
            previous = next;
        }

        // Eight vertices hold the centre and seven rim points, which is six neighbouring triangles
        // at most, so the 20 triangles need at least four pieces.
        IReadOnlyList<MeshData> pieces = MeshPieces.Split(fan, mostVertices: 8);

        Assert.All(pieces, p => Assert.InRange(p.VertexCount, 3, 8));
        Assert.All(pieces, p => Assert.Contains(Vector3.Zero, p.Positions));
        Assert.Equal(Corners(fan), pieces.SelectMany(Corners));
    }

    private static MeshData Strip(int triangles)
    {
        var mesh = new MeshData();
        for (int i = 0; i < triangles; i++)
        {
            // Vertices are not reused even where positions coincide, so n triangles give exactly
            // 3n vertices.
            int a = mesh.AddVertex(new Vector3(i, 0f, 0f), Vector3.UnitZ, Vector2.Zero);
            int b = mesh.AddVertex(new Vector3(i + 1, 0f, 0f), Vector3.UnitZ, Vector2.Zero);
            int c = mesh.AddVertex(new Vector3(i, 1f, 0f), Vector3.UnitZ, Vector2.Zero);
            mesh.AddTriangle(a, b, c);
        }
        return mesh;
    }

    /// <summary>Every triangle as its three corner positions, in order.</summary>
    private static IEnumerable<Vector3> Corners(MeshData mesh) => mesh.Indices.Select(i => mesh.Positions[i]);
}
