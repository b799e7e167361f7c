/*
 * Checks the physics world's ray, segment and sphere queries against small scenes whose answers
 * can be worked out by hand. Each test makes its own PhysicsFixture, places colliders in it and
 * queries f.Physics directly, so no collider carries over between tests. Only the test that moves
 * a collider steps the world first; the others query as soon as the colliders are made.
 */
using System.Numerics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The near face is the centre less half the depth: 10 − 2 = 8 for the trigger, 20 − 2 = 18 for
    /// the wall. A skipped trigger must let the ray go on to what lies behind it.
    /// </summary>
    [Theory]
    [InlineData(true, "Zone", 8f)]
    [InlineData(false, "Wall", 18f)]
    public void A_ray_includes_or_skips_triggers_as_asked(bool includeTriggers, string expected, float distance)
    {
        using var f = new PhysicsFixture();
        f.Box("Zone", new Vector3(0, 0, 10), new Vector3(4, 4, 4), trigger: true);
        f.Box("Wall", new Vector3(0, 0, 20), new Vector3(4, 4, 4));

        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, Layers.All, includeTriggers, out RayHit hit));

        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void A_ray_of_unlimited_length_reaches_far_geometry_and_respects_the_layer_mask_and_distance()
    {
        using var f = new PhysicsFixture();
        BoxCollider far = f.Box("Far", new Vector3(0, 0, 90_000), new Vector3(100, 100, 100));
        far.Object.Layer = 5;

        // The direction is 3 long, so callers need not normalise it. The near face is 90,000 − 50
        // = 89,950 away, beyond the 1000 allowed below.
        Assert.True(f.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out RayHit hit));
        Assert.Equal("Far", hit.Object.Name);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, ~Layers.Mask(5), true, out _));
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1000f, Layers.All, true, out _));
    }

    [Fact]
    public void Raycast_all_lists_each_collider_once_nearest_first()
    {
        using var f = new PhysicsFixture();
        // Made in the order C, A, B, so the nearest-first result cannot be creation order.
        f.Box("C", new Vector3(0, 0, 30), Vector3.One);
        f.Box("A", new Vector3(0, 0, 10), Vector3.One, trigger: true);
        SceneObject tunnel = f.Make("B", new Vector3(0, 0, 20));
        MeshCollider mesh = tunnel.Attach<MeshCollider>();
        mesh.shape = "sphere";
        mesh.size = new Vector3(4, 4, 4);
        // Inward, the near wall at distance 23 is no hit. The far one, at z = 22, is 27 from the
        // start at −5, less a little for flat facets.
        mesh.inward = true;
        var hits = new List<RayHit>();

        int count = f.Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, hits, Layers.All, includeTriggers: true);

        Assert.Equal(3, count);
        Assert.Equal(["A", "B", "C"], hits.Select(h => h.Object.Name));
        // Seen from inside, the inward sphere is met at its far wall (the ray runs through a vertex there).
        Assert.InRange(hits[1].Distance, 26.8f, 27f);
    }

    /// <summary>
    /// The wall is on layer 3, so of these masks only 1 &lt;&lt; 3 finds it; 0 finds nothing.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1 << 3, true)]
    [InlineData(1 << 4, false)]
    public void A_segment_is_blocked_only_by_layers_in_its_mask(int mask, bool blocked)
    {
        using var f = new PhysicsFixture();
        BoxCollider wall = f.Box("Wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1));
        wall.Object.Layer = 3;

        Assert.Equal(blocked, f.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 20), mask));
        Assert.False(f.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 5), mask), "the segment ends before the wall");
    }

    [Fact]
    public void Sphere_overlap_counts_every_collider_so_two_on_one_object_count_twice()
    {
        using var f = new PhysicsFixture();
        SceneObject turret = f.Make("Turret", new Vector3(5, 0, 0));
        turret.Attach<BoxCollider>().size = new Vector3(2, 2, 2);
        SphereCollider head = turret.Attach<SphereCollider>();
        head.center = new Vector3(0, 2, 0);
        f.Box("Zone", new Vector3(-5, 0, 0), Vector3.One, trigger: true);
        f.Box("Far", new Vector3(50, 0, 0), Vector3.One);
        var found = new List<Collider>();

        // Nearest points to the origin: turret box 4, zone 4.5, far box 49.5. The head's centre is
        // √29 ≈ 5.4 away, inside radius 6.
        Assert.Equal(2, f.Physics.OverlapSphere(Vector3.Zero, 6f, found, Layers.All, includeTriggers: false));
        Assert.All(found, c => Assert.Equal("Turret", c.Name));
        found.Clear();
        Assert.Equal(3, f.Physics.OverlapSphere(Vector3.Zero, 6f, found, Layers.All, includeTriggers: true));
        found.Clear();
        Assert.Equal(0, f.Physics.OverlapSphere(Vector3.Zero, 3.5f, found, Layers.All, includeTriggers: true));
    }

    [Fact]
    public void A_moved_static_collider_is_found_where_it_now_is()
    {
        using var f = new PhysicsFixture();
        BoxCollider door = f.Box("Door", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        // The world steps once with the door at its first place, so the miss below shows that the
        // old position was given up.
        f.Steps(1);

        door.Transform.Position = new Vector3(100, 0, 10);
        f.Steps(1);

        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(f.Physics.Raycast(new Vector3(100, 0, 0), Vector3.UnitZ, out RayHit hit));
        Assert.Equal("Door", hit.Object.Name);
    }
}
