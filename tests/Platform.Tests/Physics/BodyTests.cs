/*
 * Checks how rigid bodies move, carry their colliders and report collisions, with the numbers
 * worked out from a 0.02 s step. Each test builds its own fixture, sets poses, velocities or
 * components, runs a counted number of steps, then compares the result with a value that can be
 * calculated by hand. Thruster supplies motion that is renewed on each step, and EventRecorder
 * collects the collisions seen by the object it sits on. One test runs a whole scene twice to
 * compare the results exactly.
 */
using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_body_turning_fast_for_the_first_time_allocates_nothing()
    {
        // The world is built inside the measured function, so each run has a fresh world whose
        // first fast step is still to come. The inner count covers just the speed change and two
        // steps, and its result is handed out through measured, leaving the set-up out.
        long bytes = ThreadAllocations.Count((out long measured) =>
        {
            using var fixture = new PhysicsFixture();
            RigidBody ball = fixture.Ball("Ball", Vector3.Zero, new Vector3(0f, 0f, 1f));
            fixture.Steps(3);
            // A step's motion past a quarter of its size makes it fast: the first such step in the world.
            return ThreadAllocations.TryCount(() =>
            {
                // At 1 unit per second the ball moves 0.02 in a step. At 200 it moves 4, well past
                // the limit for a fast body.
                ball.Velocity = new Vector3(0f, 0f, 200f);
                fixture.Steps(2);
            }, out measured);
        });

        Assert.Equal(0, bytes);
    }

    /// <summary>Adds a velocity change along the nose every step, as the ship controller does, and turns the nose.</summary>
    private sealed class Thruster : Component
    {
        public float accelerationPerSecond = 100f;
        public float turnDegreesPerSecond;

        protected internal override void OnPhysicsStep()
        {
            float dt = Engine.Clock.DeltaTime;
            // The turn comes before the push, so the velocity is added along the new nose. Both
            // are scaled by the step time, which keeps them rates per second.
            Transform.Rotate(Spatial.Up, turnDegreesPerSecond * dt);
            Object.Get<RigidBody>()!.AddVelocityChange(Transform.Forward * accelerationPerSecond * dt);
        }
    }

    [Fact]
    public void Linear_drag_bounds_the_speed_reached_by_velocity_changes_along_the_nose()
    {
        using var f = new PhysicsFixture();
        RigidBody ship = f.Ball("Ship", Vector3.Zero, Vector3.Zero);
        ship.linearDrag = 2f;
        ship.Object.Attach<Thruster>();

        f.Steps(500);

        // Each step v = (v + a·dt) / (1 + d·dt), which settles at a / d.
        Assert.Equal(50f, ship.Speed, 0.5f);
        Assert.True(ship.Velocity.Z > 49f);
        // The speed has to build up first, so the ship covers about 475 units in 10 seconds and
        // not the full 500.
        Assert.True(ship.Transform.Position.Z > 400f);
    }

    [Fact]
    public void Old_velocity_persists_through_a_turn_set_on_the_transform()
    {
        using var f = new PhysicsFixture();
        RigidBody ship = f.Ball("Ship", Vector3.Zero, new Vector3(0, 0, 100));
        Thruster thruster = ship.Object.Attach<Thruster>();
        // Without thrust the component just turns the transform, so any change in velocity would
        // come from the turn itself.
        thruster.accelerationPerSecond = 0f;
        thruster.turnDegreesPerSecond = 90f;

        f.Steps(50);

        // Turned a quarter: the nose points along +X, while the body keeps flying along +Z.
        Assert.True(ship.Transform.Forward.X > 0.99f, $"forward {ship.Transform.Forward}");
        Assert.Equal(100f, ship.Velocity.Z, 0.5f);
        // Turning the transform sets a pose and must not leave the body spinning.
        Assert.Equal(0f, ship.AngularVelocity.Length(), 0.01f);
    }

    [Fact]
    public void A_teleported_body_simulates_from_its_new_pose()
    {
        using var f = new PhysicsFixture();
        RigidBody ship = f.Ball("Ship", Vector3.Zero, new Vector3(10, 0, 0));
        f.Steps(5);

        ship.Transform.Position = new Vector3(0, 500, 0);
        f.Steps(1);

        // One step at 10 units per second adds 0.2 to the new position. The velocity survives the
        // move, and the distance flown before it is dropped.
        Assert.True(Vector3.Distance(new Vector3(0.2f, 500, 0), ship.Transform.Position) < 1e-4f, $"at {ship.Transform.Position}");
    }

    [Fact]
    public void Colliders_on_children_join_the_body_and_turn_with_it()
    {
        using var f = new PhysicsFixture();
        SceneObject ship = f.Make("Ship", Vector3.Zero);
        RigidBody body = ship.Attach<RigidBody>();
        body.useGravity = false;
        // The wing has no rigid body of its own, so its collider joins the body on the parent.
        BoxCollider wing = f.Box("Wing", new Vector3(10, 0, 0), new Vector3(2, 2, 2), parent: ship);
        f.Steps(1);
        Assert.Same(body, wing.Body);

        // Turning by -90° about the up axis carries the wing from (10, 0, 0) to (0, 0, 10). Its
        // near face is then at z = 11, which is 9 from the ray's start at z = 20.
        ship.Transform.Rotation = Spatial.AxisAngle(Spatial.Up, -90f);
        f.Steps(1);

        Assert.True(f.Physics.Raycast(new Vector3(0, 0, 20), -Vector3.UnitZ, out RayHit hit));
        Assert.Equal("Wing", hit.Object.Name);
        Assert.Equal(9f, hit.Distance, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_moved_on_its_body_is_found_where_it_now_is(bool throughAMount)
    {
        using var f = new PhysicsFixture();
        SceneObject ship = f.Make("Ship", Vector3.Zero);
        RigidBody body = ship.Attach<RigidBody>();
        body.useGravity = false;
        // The mount puts a plain object between the body and the collider, so the shape's place
        // depends on more than its direct parent.
        SceneObject holder = throughAMount ? f.Make("Mount", Vector3.Zero, ship) : ship;
        BoxCollider wing = f.Box("Wing", new Vector3(10, 0, 0), new Vector3(2, 2, 2), parent: holder);
        f.Steps(3);

        // Unmoved for a few steps, then moved: the step after must place the shape anew.
        wing.Transform.LocalPosition = new Vector3(0, 0, 10);
        f.Steps(1);
        Assert.True(f.Physics.Raycast(new Vector3(0, 20, 10), -Vector3.UnitY, out RayHit hit));
        Assert.Equal("Wing", hit.Object.Name);
        // A miss at the old place shows that the shape was moved and not added a second time.
        Assert.False(f.Physics.Raycast(new Vector3(10, 20, 0), -Vector3.UnitY, out _));

        // Just the ship's scale changes here, not the wing's own position. Doubling it moves the
        // wing from z = 10 to z = 20, so a change higher up must also reach the shape.
        ship.Transform.LocalScale = new Vector3(2, 2, 2);
        f.Steps(1);
        Assert.True(f.Physics.Raycast(new Vector3(0, 20, 20), -Vector3.UnitY, out hit));
        Assert.Equal("Wing", hit.Object.Name);
    }

    [Fact]
    public void A_solid_collision_reports_the_first_contact_point_and_a_normal_facing_each_side()
    {
        using var f = new PhysicsFixture();
        // Centred at -1 with a height of 2, the floor has its top at y = 0, where the contact
        // point is expected.
        BoxCollider floor = f.Box("Floor", new Vector3(0, -1, 0), new Vector3(20, 2, 20));
        EventRecorder floorEvents = floor.Object.Attach<EventRecorder>();
        RigidBody ball = f.Ball("Ball", new Vector3(0, 2, 0), new Vector3(0, -20, 0));
        EventRecorder ballEvents = ball.Object.Attach<EventRecorder>();

        f.Steps(30);

        // The ball ends up resting on the floor, yet each side lists a single hit: contact that
        // lasts is not reported again on later steps.
        Assert.Equal(["hit Floor"], ballEvents.Events);
        Assert.Equal(["hit Ball"], floorEvents.Events);
        (Vector3 point, Vector3 normal, _) = ballEvents.Hits[0];
        Assert.Equal(0f, point.Y, 0.6f);
        Assert.True(normal.Y > 0.99f, $"the ball sees the floor's normal pointing at it: {normal}");
        Assert.True(floorEvents.Hits[0].Normal.Y < -0.99f);
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);
    }

    [Fact]
    public void A_later_collision_reports_its_own_point_not_an_earlier_ones()
    {
        using var f = new PhysicsFixture();
        BoxCollider floor = f.Box("Floor", new Vector3(0, -1, 0), new Vector3(40, 2, 40));
        // The crate's underside starts at 0.2 above the floor and falls 0.2 in a step, so it lands
        // well within the ten steps.
        BoxCollider crate = f.Box("Crate", new Vector3(0, 1.2f, 0), new Vector3(2, 2, 2));
        RigidBody body = crate.Object.Attach<RigidBody>();
        body.useGravity = false;
        body.Velocity = new Vector3(0, -10, 0);
        EventRecorder crateEvents = crate.Object.Attach<EventRecorder>();
        f.Steps(10);
        // A shot hits the floor steps later: collision objects are reused from step to step.
        RigidBody shot = f.Ball("Shot", new Vector3(10, 5, 10), new Vector3(0, -500, 0), radius: 0.1f, continuous: true);
        EventRecorder shotEvents = shot.Object.Attach<EventRecorder>();
        f.Steps(3);

        Assert.Equal(["hit Floor"], crateEvents.Events);
        Assert.InRange(crateEvents.Hits[0].Point.X, -1.01f, 1.01f);
        Assert.Equal(["hit Floor"], shotEvents.Events);
        (Vector3 point, Vector3 normal, _) = shotEvents.Hits[0];
        // The shot lands well away from the crate, so a contact point left over from the crate's
        // collision would be far outside the tolerance.
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), point) < 0.01f, $"the shot's own point: {point}");
        Assert.True(normal.Y > 0.99f);
    }

    [Fact]
    public void The_same_set_up_gives_the_same_positions_after_thousands_of_steps()
    {
        Assert.Equal(Run(), Run());

        static string Run()
        {
            using var f = new PhysicsFixture();
            f.Physics.Gravity = new Vector3(0, -9.81f, 0);
            f.Box("Floor", new Vector3(0, -1, 0), new Vector3(40, 2, 40));
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 12; i++)
            {
                // The balls form a stack of three columns and four rows that collide as they fall.
                // Dividing i by 3 is integer division, so ball 7 starts at (1, 9, 1.4) with
                // velocity (1, 0, 1).
                RigidBody b = f.Ball("B" + i, new Vector3(i % 3, 2 + i, i / 3 * 0.7f), new Vector3(i - 6, 0, 3 - i % 5));
                b.useGravity = true;
                bodies.Add(b);
            }
            f.Steps(3000);
            // The "R" format writes each float so that it reads back as the same value, so two
            // equal strings mean equal positions and not merely close ones.
            return string.Join(";", bodies.Select(b => b.Transform.Position.ToString("R", null)));
        }
    }
}
