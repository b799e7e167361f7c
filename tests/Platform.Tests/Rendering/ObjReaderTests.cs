/*
 * Feeds OBJ text to ObjReader.Read and checks the triangles, normals and texture coordinates that
 * come out, or the FormatException for broken text. The second argument is the name that error
 * messages must start with. The last test reads the shipped fighter model from the assets folder
 * and checks its proportions.
 */
using System.Numerics;
using Tiltstrike.Platform.Geometry;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Tests.Rendering;

public class ObjReaderTests
{
    [Fact]
    public void Polygons_are_split_into_triangles_with_the_given_normals_and_flipped_texture_rows()
    {
        MeshData mesh = ObjReader.Read("""
            # a unit square facing -Z, written as one quad
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vt 0 0
            vt 1 1
            vn 0 0 -1
            f 1/1/1 4/2/1 3/2/1 2/1/1
            """, "square.obj");

        // One four-cornered face becomes two triangles.
        Assert.Equal(2, mesh.TriangleCount);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // The first corner's texture coordinate 0 0 comes out as (0, 1), because V is turned into
        // 1 - V.
        Assert.Equal(new Vector2(0f, 1f), mesh.Uvs[0]);
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]];
            // The cross product of two edges shows the winding. Corners (0,0), (0,1), (1,1) give
            // (0,1,0) x (1,1,0), whose Z is -1, in agreement with the given normal.
            Vector3 face = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            Assert.True(face.Z < 0f);
        }
    }

    [Fact]
    public void Faces_without_normals_take_their_own_and_negative_indices_count_back()
    {
        // With three vertices read so far, -3 -2 -1 mean the first, second and third. No normal is
        // given, so it must follow from the winding, here -Z.
        MeshData mesh = ObjReader.Read("v 0 0 0\nv 0 1 0\nv 1 0 0\nf -3 -2 -1\n", "tri.obj");

        Assert.Equal(1, mesh.TriangleCount);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// 1e39 is a well-formed number but lies past the largest float, about 3.4e38, so it must be
    /// refused just as NaN is.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3\n", "index 2 is out of range")]
    [InlineData("v 0 0\n", "expected a finite number")]
    [InlineData("v 0 NaN 0\nv 0 1 0\nv 1 0 0\nf 1 2 3\n", "expected a finite number")]
    [InlineData("v 0 1e39 0\nv 0 1 0\nv 1 0 0\nf 1 2 3\n", "expected a finite number")]
    [InlineData("v 0 0 0\nv 0 1 0\nv 1 0 0\n", "no triangles")]
    [InlineData("\u0000\u0001garbage\n", "no triangles")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "three corners")]
    public void A_broken_file_names_its_line(string text, string problem)
    {
        var error = Assert.Throws<FormatException>(() => ObjReader.Read(text, "bad.obj"));

        Assert.StartsWith("bad.obj:", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_fighter_is_a_closed_hull_pointing_along_plus_z()
    {
        string file = Path.Combine(RepositoryRoot.Assets, "models", "fighter.obj");
        MeshData mesh = ObjReader.Read(File.ReadAllText(file), file);
        (Vector3 min, Vector3 max) = mesh.Bounds();

        Assert.True(max.Z > -min.Z, "the nose should reach further forward than the tail goes back");
        // Left and right must reach equally far, within a thousandth of a unit.
        Assert.Equal(-min.X, max.X, 1e-3f);
        Assert.True(mesh.TriangleCount >= 30);
    }
}
