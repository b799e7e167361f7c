/*
 * Checks that colliders built from named primitive shapes match the drawn meshes and that equal
 * meshes are built only once. The ray test compares the engine's raycast with NearestDrawnHit, a
 * separate ray and triangle calculation over the drawn triangles, using Spiral to spread origins
 * and targets. The sharing tests count mesh builds, first through a ShapeSink used directly and
 * then through a scene file loaded twice. The remaining tests look at PrimitiveMeshes itself: the
 * welded vertices and triangles it returns, and the shapes and segment counts it refuses.
 */
using System.Numerics;
using Tiltstrike.Platform.Geometry;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Physics.Internal;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Physics;

/// <summary>A collider named after a primitive is the primitive that is drawn, and its mesh is built once.</summary>
public class PrimitiveColliderTests
{
    /// <summary>
    /// Three different factors, so a swapped axis or a uniform scale would move the surface and
    /// change the measured distances.
    /// </summary>
    private static readonly Vector3 Scale = new(3f, 5f, 4f);

    [Theory]
    [InlineData("sphere", false)]
    [InlineData("sphere", true)]
    [InlineData("cylinder", false)]
    [InlineData("cylinder", true)]
    [InlineData("box", false)]
    [InlineData("box", true)]
    public void A_ray_meets_the_collider_where_the_drawn_mesh_is(string shape, bool hull)
    {
        using var f = new PhysicsFixture();
        SceneObject obj = f.Make("Shape", Vector3.Zero);
        obj.Transform.LocalScale = Scale;
        if (hull)
        {
            obj.Attach<HullCollider>().shape = shape;
        }
        else
        {
            obj.Attach<MeshCollider>().shape = shape;
        }
        MeshData drawn = Primitives.Build(shape)!;

        // Rays from all round, each aimed at a different point inside, so they cross faces, edges and corners.
        const int rays = 96;
        for (int i = 0; i < rays; i++)
        {
            Vector3 origin = Spiral(i, rays) * 20f;
            // 37 shares no factor with 96, so i * 37 % 96 visits each target once and pairs it
            // with an unrelated origin: ray 1 aims at point 37, ray 3 at point 15. The factor 0.35
            // keeps targets inside, and Scale stretches them with the shape.
            Vector3 aim = Spiral(i * 37 % rays, rays) * 0.35f * Scale;
            Vector3 direction = Vector3.Normalize(aim - origin);
            float expected = NearestDrawnHit(drawn, origin, direction);

            Assert.True(f.Physics.Raycast(origin, direction, out RayHit hit), $"ray {i} misses the collider");
            Assert.True(MathF.Abs(hit.Distance - expected) < 2e-3f, $"ray {i}: the collider is met at {hit.Distance}, the drawn mesh at {expected}");
        }
    }

    [Fact]
    public void Colliders_of_one_shape_share_one_mesh_whatever_their_size()
    {
        using var f = new PhysicsFixture();
        var colliders = new List<Collider>();
        for (int i = 0; i < 4; i++)
        {
            MeshCollider mesh = f.Make("Mesh" + i, new Vector3(10f * i, 0f, 0f)).Attach<MeshCollider>();
            mesh.shape = "sphere";
            mesh.size = new Vector3(1f + i, 2f, 3f);
            HullCollider rock = f.Make("Hull" + i, new Vector3(10f * i, 10f, 0f)).Attach<HullCollider>();
            // The hulls alternate: sphere of 40, box of 41, sphere of 42, box of 43. The mesh
            // colliders leave their segments at the default and vary only in size.
            rock.shape = i % 2 == 0 ? "sphere" : "box";
            rock.segments = 40 + i;
            colliders.AddRange([mesh, rock]);
        }
        // One sink serves all 16 builds, so its build count shows what was reused between
        // colliders and between rounds.
        var sink = new ShapeSink();

        // Twice over, as when every collider is rebuilt.
        for (int round = 0; round < 2; round++)
        {
            foreach (Collider collider in colliders)
            {
                // A null problem means that the collider can be built at its world scale.
                Assert.Null(collider.Problem(collider.Transform.LossyScale));
                sink.Begin(collider, onMovingBody: false);
                collider.Build(sink);
            }
        }

        // The drawn sphere, and one of 40 and one of 42 sides; every box, whatever its segments, is one.
        Assert.Equal(4, sink.Primitives.Builds);
    }

    /// <summary>
    /// Eight colliders share four combinations of shape and subdivision. Size, object scale, and
    /// mesh or hull collider differ among them, and none of these may cause another mesh to be
    /// built.
    /// </summary>
    private const string Rocks = """
        {
          "format": 1,
          "name": "Rocks",
          "objects": [
            { "name": "Floor", "components": { "MeshCollider": { "shape": "plane", "segments": 4, "size": [50, 1, 50] } } },
            { "name": "Wall", "position": [0, 0, 20], "components": { "MeshCollider": { "shape": "box", "size": [40, 10, 1] } } },
            { "name": "Boulder", "position": [-10, 2, 0], "scale": [3, 3, 3], "components": { "MeshCollider": { "shape": "sphere" } } },
            { "name": "Rock1", "position": [0, 2, 0], "components": { "HullCollider": { "shape": "sphere" }, "RigidBody": {} } },
            { "name": "Rock2", "position": [4, 2, 0], "components": { "HullCollider": { "shape": "sphere", "size": [2, 1, 1] }, "RigidBody": {} } },
            { "name": "Crate", "position": [8, 2, 0], "components": { "HullCollider": { "shape": "box", "segments": 9 }, "RigidBody": {} } },
            { "name": "Pillar", "position": [12, 2, 0], "components": { "MeshCollider": { "shape": "cylinder", "segments": 12 } } },
            { "name": "Post", "position": [16, 2, 0], "components": { "MeshCollider": { "shape": "cylinder", "segments": 12, "size": [1, 4, 1] } } }
          ]
        }
        """;

    [Fact]
    public void A_scene_builds_each_primitive_mesh_once_per_shape_and_subdivision()
    {
        using var f = new PhysicsFixture();
        string file = Path.Combine(f.Engine.Scenes.AssetsFolder, "Rocks.json");
        File.WriteAllText(file, Rocks);

        // Loaded twice, so every collider is built again for the second scene.
        for (int load = 0; load < 2; load++)
        {
            f.Engine.Scenes.LoadPath(file);
            f.Steps(2);
        }

        // The plane of 4, one box for both boxes, the drawn sphere for all three spheres, the cylinder of 12.
        Assert.Equal(4, f.Physics.PrimitiveMeshBuilds);
        // The ray drops onto the boulder from above, showing that the shared sphere mesh still has
        // a working collider at its own place after the second load.
        Assert.True(f.Physics.Raycast(new Vector3(-10f, 10f, 0f), -Vector3.UnitY, out RayHit boulder) && boulder.Object.Name == "Boulder");
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// The counts fit shared corners. The sphere has 9 rings of 16 points and 2 poles; the cylinder
    /// has 2 rings of 16 and 2 centres; the plane of 2 has 3 * 3 points and 2 * 2 * 2 triangles.
    /// Corners duplicated along a seam would raise the vertex count.
    /// </summary>
    [Theory]
    [InlineData("sphere", PrimitiveShapes.DrawnSides, 16 * 9 + 2, 288)]
    [InlineData("cylinder", PrimitiveShapes.DrawnSides, 34, 64)]
    // A box has no subdivision, so any number of segments builds it.
    [InlineData("box", -5, 8, 12)]
    [InlineData("plane", 2, 9, 8)]
    public void A_primitive_mesh_is_welded_into_one_surface(string shape, int segments, int vertices, int triangles)
    {
        Assert.True(PrimitiveMeshes.TryBuild(shape, segments, out Vector3[] points, out int[] indices));

        Assert.Equal(vertices, points.Length);
        Assert.Equal(triangles * 3, indices.Length);
        // A plane has an open border, whose edges belong to one triangle only, so it is left out.
        if (shape != "plane")
        {
            // Closed: every edge is shared by exactly two triangles, once each way round.
            var edges = new HashSet<(int, int)>();
            for (int t = 0; t < indices.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    // Edges are stored with their direction, and Add returns false for a repeat.
                    // The remainder closes the triangle: for k = 2 the edge runs from the third
                    // corner to the first. Finding each reverse edge afterwards proves that
                    // neighbours are wound consistently.
                    Assert.True(edges.Add((indices[t + k], indices[t + (k + 1) % 3])), $"{shape}: an edge is used twice the same way");
                }
            }
            Assert.All(edges, e => Assert.Contains((e.Item2, e.Item1), edges));
        }
    }

    /// <summary>
    /// Problem and TryBuild must agree on what is refused. Only the start of the message is
    /// compared, so more text may follow it.
    /// </summary>
    [Theory]
    [InlineData("teapot", 16, "unknown shape \"teapot\"")]
    [InlineData("sphere", 2, "a sphere takes 3 to 256 segments, not 2")]
    [InlineData("plane", 0, "a plane takes 1 to 256 segments, not 0")]
    [InlineData("cylinder", 100_000, "a cylinder takes 3 to 256 segments, not 100000")]
    public void A_shape_that_cannot_be_built_is_named_without_building_it(string shape, int segments, string problem)
    {
        Assert.StartsWith(problem, PrimitiveMeshes.Problem(shape, segments));
        Assert.False(PrimitiveMeshes.TryBuild(shape, segments, out _, out _));
    }

    /// <summary>Point <paramref name="i"/> of <paramref name="count"/> spread evenly over the unit sphere.</summary>
    private static Vector3 Spiral(int i, int count)
    {
        // The half-step offset keeps points off the poles: for 96 points y runs from about 0.99 to
        // -0.99. Equal steps in y cut a sphere into bands of equal area, which makes the spread
        // even.
        float y = 1f - (i + 0.5f) * 2f / count;
        float r = MathF.Sqrt(1f - y * y);
        // Each point is turned about 137.5 degrees from the one before, so neighbours in height do
        // not line up.
        float a = i * 2.39996323f;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    /// <summary>The distance to the nearest front face of the drawn mesh, placed at the object's scale.</summary>
    private static float NearestDrawnHit(MeshData mesh, Vector3 origin, Vector3 direction)
    {
        // Infinity is returned when no triangle is met, which makes the caller's distance check
        // fail.
        float nearest = float.PositiveInfinity;
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]] * Scale;
            Vector3 e1 = mesh.Positions[mesh.Indices[t + 1]] * Scale - a;
            Vector3 e2 = mesh.Positions[mesh.Indices[t + 2]] * Scale - a;
            Vector3 p = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, p);
            // The determinant is positive only for triangles facing the ray; back faces and those
            // seen edge-on are skipped.
            if (det <= 1e-9f)
            {
                continue;
            }
            Vector3 s = origin - a;
            float u = Vector3.Dot(s, p) / det;
            Vector3 q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(direction, q) / det;
            // u and v are the hit's weights along the two edges. The small margin keeps a ray that
            // runs exactly along a shared edge from slipping between both triangles.
            if (u < -1e-5f || v < -1e-5f || u + v > 1f + 1e-5f)
            {
                continue;
            }
            // The quotient is a distance only because the direction has length 1. Hits behind the
            // origin are not filtered, so the origin must lie outside with the mesh ahead, as in
            // the ray test.
            nearest = MathF.Min(nearest, Vector3.Dot(e2, q) / det);
        }
        return nearest;
    }
}
