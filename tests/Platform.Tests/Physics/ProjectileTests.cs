/*
 * Checks that continuous bodies hit, pass or ignore what lies on their path even when one step
 * carries them far beyond it. Tests fire shots made by PhysicsFixture.Ball at ships, walls and
 * trigger zones, then compare the recorded events and final positions. ShipAt builds the ship
 * targets, with the hull on a child object and the recorder on the parent body. Step counts are
 * derived from speed and distance, or kept small, so that the shot has time to arrive.
 */
using System.Numerics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Physics;

public class ProjectileTests
{
    /// <summary>
    /// At 300,000 units a second a shot covers 6,000 units a step, a thousand times the hull's
    /// depth, so checking only the end positions would miss it.
    /// </summary>
    [Theory]
    [InlineData(500f, 100f)]
    [InlineData(50_000f, 100f)]
    [InlineData(50_000f, 600f)]
    [InlineData(300_000f, 600f)]
    public void A_fast_projectile_hits_a_ship_sized_collider(float speed, float distance)
    {
        using var f = new PhysicsFixture();
        // The ship flies across the line of fire; the shot is aimed where it will be.
        SceneObject ship = ShipAt(f, new Vector3(0, 0, distance), new Vector3(30, 0, 0), out EventRecorder shipEvents);
        // The lead ignores the shot's radius and the hull's depth. At speed 500 over 100 units the
        // flight takes 0.2 s, in which the ship moves 6 units sideways.
        float flight = distance / speed;
        Vector3 aim = Vector3.Normalize(new Vector3(30 * flight, 0, distance));
        RigidBody shot = f.Ball("Shot", Vector3.Zero, aim * speed, radius: 0.1f, continuous: true);
        EventRecorder shotEvents = shot.Object.Attach<EventRecorder>();

        // The cast drops the fraction, so a flight shorter than one step gives 0; the extra steps
        // cover the hit and its reporting.
        f.Steps((int)(flight / PhysicsFixture.Step) + 3);

        Assert.Equal(["hit Hull"], shotEvents.Events);
        Assert.Equal(["hit Shot"], shipEvents.Events);
        (Vector3 point, Vector3 normal, _) = shotEvents.Hits[0];
        // The hull is 6 deep, so its near face is at distance - 3.
        Assert.InRange(point.Z, distance - 3.1f, distance - 2.4f);
        Assert.True(normal.Z < -0.9f, $"the normal faces the shot: {normal}");
        Assert.True(shot.Transform.Position.Z < distance, "the shot stopped at the hull");
        _ = ship;
    }

    [Fact]
    public void A_shot_meets_a_fast_ship_where_the_ship_is_when_the_shot_arrives()
    {
        using var f = new PhysicsFixture();
        // 40 units a step across the line of fire: at the start of the hitting step the hull is still 40 units
        // to the side, so only the motion relative to the ship finds the hit.
        ShipAt(f, new Vector3(-80, 0, 200), new Vector3(2000, 0, 0), out EventRecorder shipEvents);
        // The shot covers 100 units a step and reaches the face at z = 197 after about 1.97 steps.
        // The ship's centre is then near x = -80 + 1.97 * 40 = -1.2, and its half width of 3
        // covers the line of fire.
        RigidBody shot = f.Ball("Shot", Vector3.Zero, new Vector3(0, 0, 5000), radius: 0.1f, continuous: true);

        f.Steps(3);

        Assert.Equal(["hit Shot"], shipEvents.Events);
        Assert.InRange(shot.Transform.Position.Z, 196f, 198f);
    }

    [Theory]
    [InlineData(500f)]
    [InlineData(20_000f)]
    [InlineData(300_000f)]
    public void A_projectile_never_tunnels_through_a_level_mesh_wall(float speed)
    {
        using var f = new PhysicsFixture();
        SceneObject wall = f.Make("Wall", new Vector3(0, 0, 200));
        MeshCollider mesh = wall.Attach<MeshCollider>();
        mesh.shape = "box";
        mesh.size = new Vector3(400, 400, 0.5f);
        // One shot straight at the centre, where the face's two triangles share an edge; the rest anywhere.
        var shots = new List<RigidBody> { f.Ball("Centre", Vector3.Zero, new Vector3(0, 0, speed), radius: 0.05f, continuous: true) };
        // The fixed seed repeats the same starting points on each run.
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // All starts lie before the wall and well within its 200 units to each side, so no
            // shot can miss it by flying past an edge.
            var start = new Vector3(random.NextSingle() * 100 - 50, random.NextSingle() * 100 - 50, random.NextSingle() * 150);
            shots.Add(f.Ball("Shot" + i, start, new Vector3(0, 0, speed), radius: 0.05f, continuous: true));
        }

        // Speed 500 needs about 20 steps for 200 units; at the highest speed the quotient
        // truncates to 0 and the 10 spare steps remain.
        f.Steps(10 + (int)(200 / speed / PhysicsFixture.Step));

        foreach (RigidBody shot in shots)
        {
            Assert.True(shot.Transform.Position.Z < 200f, $"{shot.Name} at {shot.Transform.Position}");
        }
    }

    /// <summary>
    /// The shot moves 1,000 units a step and crosses the 10-unit zone within a single one. Both
    /// sides must still get enter, stay and exit once each, in that order.
    /// </summary>
    [Fact]
    public void A_projectile_passes_through_a_trigger_and_reports_it()
    {
        using var f = new PhysicsFixture();
        SceneObject enemy = f.Make("Enemy", new Vector3(0, 0, 300));
        BoxCollider zone = enemy.Attach<BoxCollider>();
        zone.size = new Vector3(10, 10, 10);
        zone.isTrigger = true;
        RigidBody body = enemy.Attach<RigidBody>();
        body.useGravity = false;
        EventRecorder enemyEvents = enemy.Attach<EventRecorder>();
        RigidBody shot = f.Ball("Shot", Vector3.Zero, new Vector3(0, 0, 50_000), radius: 0.1f, continuous: true);
        EventRecorder shotEvents = shot.Object.Attach<EventRecorder>();

        f.Steps(3);

        Assert.Equal(["enter Enemy", "stay Enemy", "exit Enemy"], shotEvents.Events);
        Assert.Equal(["enter Shot", "stay Shot", "exit Shot"], enemyEvents.Events);
        Assert.True(shot.Transform.Position.Z > 2000f, "the shot flies on");
    }

    [Fact]
    public void An_ignored_hull_lets_its_own_shot_out()
    {
        using var f = new PhysicsFixture();
        SceneObject ship = ShipAt(f, Vector3.Zero, Vector3.Zero, out EventRecorder shipEvents);
        RigidBody shot = f.Ball("Shot", Vector3.Zero, new Vector3(0, 0, 5000), radius: 0.1f, continuous: true);
        // The shot starts inside the hull, so the pair has to be ignored before the first step.
        f.Physics.IgnorePair(shot.Object.Get<Collider>()!, ship.FindChild("Hull")!.Get<Collider>()!);

        f.Steps(3);

        Assert.Empty(shipEvents.Events);
        Assert.True(shot.Transform.Position.Z > 200f);
    }

    /// <summary>A ship: a body with a 6 × 2 × 6 hull on a child object, flying at <paramref name="velocity"/>.</summary>
    private static SceneObject ShipAt(PhysicsFixture f, Vector3 position, Vector3 velocity, out EventRecorder events)
    {
        SceneObject ship = f.Make("Ship", position);
        RigidBody body = ship.Attach<RigidBody>();
        body.useGravity = false;
        body.Velocity = velocity;
        // Box takes a world position, so passing the ship's own position centres the hull on it.
        f.Box("Hull", position, new Vector3(6, 2, 6), parent: ship);
        // The recorder sits on the body's object, not on the hull, and receives the hits on the
        // child's collider there.
        events = ship.Attach<EventRecorder>();
        return ship;
    }
}
