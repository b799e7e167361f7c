/*
 * Checks that the physics world stays consistent when colliders, bodies and whole scenes come and
 * go between steps. Each test builds its own PhysicsFixture, makes changes that the world sees at
 * the next Steps call, and then inspects the result through raycasts, recorded trigger events or
 * the internal body entry. The order of changes and steps is the subject here: a toggle undone
 * before a step is a different case from one that a step has seen. WallBackOn holds the scenario
 * whose allocations are measured, with its setup kept outside the measured stretch.
 */
using System.Numerics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Physics;

/// <summary>Colliders and objects joining and leaving in bulk, and back and forth before a step.</summary>
public class ChurnTests
{
    /// <summary>
    /// A single hit from RaycastAll shows that the repeated toggles left no duplicate. Switching
    /// the box off once more must then leave nothing for the ray to meet, which a stale second copy
    /// would break.
    /// </summary>
    [Fact]
    public void A_collider_switched_off_and_on_before_a_step_is_in_the_world_once()
    {
        using var fixture = new PhysicsFixture();
        BoxCollider box = fixture.Box("Rock", new Vector3(0f, 0f, 10f), Vector3.One);
        box.Enabled = false;
        box.Enabled = true;
        box.Enabled = false;
        box.Enabled = true;
        var hits = new List<RayHit>();

        fixture.Steps(1);

        Assert.Equal(1, fixture.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, hits, ~0, includeTriggers: false));
        box.Enabled = false;
        fixture.Steps(1);
        Assert.False(fixture.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    /// <summary>
    /// The distances are to the near face along Z. A box 1 across at 10 is met at 10 - 0.5 = 9.5,
    /// one moved to 20 at 19.5, and one 4 across at 10 - 2 = 8.
    /// </summary>
    [Theory]
    [InlineData("none", 9.5f, false)]
    [InlineData("moved", 19.5f, false)]
    [InlineData("resized", 8f, true)]
    [InlineData("rescaled", 8f, true)]
    [InlineData("off and on before a step", 9.5f, false)]
    public void A_static_collider_switched_back_on_is_in_the_world_once_where_and_as_it_now_is(string change, float distance, bool wide)
    {
        using var fixture = new PhysicsFixture();
        BoxCollider box = fixture.Box("Rock", new Vector3(0f, 0f, 10f), Vector3.One);
        fixture.Steps(1);

        box.Enabled = false;
        // In the other cases a step runs here, so the world has taken in the switch-off before the
        // change. The excluded case goes off and on with no step between.
        if (change != "off and on before a step")
        {
            fixture.Steps(1);
        }
        // The change is made while the collider is off, so it has to be picked up on the way back
        // in. The two cases not listed change nothing and expect the first distance again.
        switch (change)
        {
            case "moved": box.Transform.Position = new Vector3(0f, 0f, 20f); break;
            case "resized": box.size = new Vector3(4f, 4f, 4f); break;
            case "rescaled": box.Transform.LocalScale = new Vector3(4f, 4f, 4f); break;
        }
        box.Enabled = true;
        fixture.Steps(1);

        var hits = new List<RayHit>();
        Assert.Equal(1, fixture.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, hits, ~0, includeTriggers: false));
        Assert.Equal(distance, hits[0].Distance, 3);
        // 1.5 off the axis passes a box 1 across and meets one 4 across.
        Assert.Equal(wide, fixture.Physics.Raycast(new Vector3(1.5f, 0f, 0f), Vector3.UnitZ, out _));
    }

    /// <summary>
    /// The wall's near face is at 6 - 0.5 = 5.5, so a ball of radius 0.5 resting against it has its
    /// centre at 5. The range leaves room for slight overlap and for some rebound.
    /// </summary>
    [Fact]
    public void Switching_a_static_collider_back_on_allocates_nothing_and_it_stops_what_meets_it()
    {
        RigidBody? ball = null;
        long bytes = ThreadAllocations.Count((out long measured) => WallBackOn(out measured, out ball));

        Assert.Equal(0, bytes);
        Assert.InRange(ball!.Transform.Position.Z, 4.4f, 5.1f);
    }

    /// <summary>Bytes allocated while a wall that was switched off comes back and a ball flies into it.</summary>
    private static bool WallBackOn(out long bytes, out RigidBody ball)
    {
        using var fixture = new PhysicsFixture();
        BoxCollider wall = fixture.Box("Wall", new Vector3(0f, 0f, 6f), new Vector3(10f, 10f, 1f));
        RigidBody mover = fixture.Ball("Ball", Vector3.Zero, Vector3.Zero);
        // A lambda cannot capture an out parameter, so the measured code uses the local mover
        // while the caller gets the same body through ball.
        ball = mover;
        fixture.Steps(2);
        wall.Enabled = false;
        fixture.Steps(2);

        // Only this lambda is measured. Building the engine, creating the objects and the steps
        // that first bring them in and take the wall out all happen before it.
        return ThreadAllocations.TryCount(() =>
        {
            wall.Enabled = true;
            // Slow enough not to count as fast, so the stretch sees the wall come back and nothing else new.
            mover.Velocity = new Vector3(0f, 0f, 5f);
            // 70 steps of 0.02 s at 5 units a second would carry the ball 7 units, past the wall,
            // so a wall that failed to come back would show in the final position.
            fixture.Steps(70);
        }, out bytes);
    }

    [Fact]
    public void Removing_many_like_named_objects_keeps_finds_and_the_world_in_order()
    {
        using var fixture = new PhysicsFixture();
        var rocks = new List<BoxCollider>();
        for (int i = 0; i < 300; i++)
        {
            rocks.Add(fixture.Box("Rock", new Vector3(0f, 0f, 10f + 3f * i), Vector3.One));
        }
        // This step brings all 300 rocks into the world, so the removals below act on colliders
        // that are already there.
        fixture.Steps(1);

        // Every other rock goes, the first among them: the next in order is found, and the ray meets the next in line.
        for (int i = 0; i < rocks.Count; i += 2)
        {
            fixture.Engine.Remove(rocks[i].Object);
        }
        fixture.Steps(1);

        Assert.Same(rocks[1].Object, fixture.Engine.Scenes.Find("Rock"));
        Assert.True(fixture.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RayHit hit));
        Assert.Same(rocks[1], hit.Collider);
        var hits = new List<RayHit>();
        // The last rock stands at 10 + 3 * 299 = 907, well within the ray's 2,000. Removing the
        // even indices leaves 150 of 300.
        Assert.Equal(150, fixture.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 2_000f, hits, ~0, includeTriggers: false));

        // The new scene replaces the one holding the remaining rocks, so both the name lookup and
        // the world must be empty of them afterwards.
        fixture.Engine.Scenes.CreateEmpty("Next");
        fixture.Steps(1);
        Assert.Null(fixture.Engine.Scenes.Find("Rock"));
        Assert.False(fixture.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    /// <summary>
    /// Both balls start inside the zone, which reaches 5 units each way. They leave one at a time
    /// with a step after each, so the second exit is raised when the first pair has already ended.
    /// The pair count must return to zero.
    /// </summary>
    [Fact]
    public void A_trigger_pair_ends_with_an_exit_when_one_side_leaves_after_its_partner_was_already_gone()
    {
        using var fixture = new PhysicsFixture();
        BoxCollider zone = fixture.Box("Zone", Vector3.Zero, new Vector3(10f, 10f, 10f), trigger: true);
        var recorder = zone.Object.Attach<EventRecorder>();
        RigidBody first = fixture.Ball("A", Vector3.Zero, Vector3.Zero);
        RigidBody second = fixture.Ball("B", new Vector3(2f, 0f, 0f), Vector3.Zero);
        fixture.Steps(2);

        fixture.Engine.Remove(first.Object);
        fixture.Steps(1);
        fixture.Engine.Remove(second.Object);
        fixture.Steps(1);

        Assert.Equal(2, recorder.Count("exit A") + recorder.Count("exit B"));
        Assert.Equal(0, zone.Pairs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_that_joins_after_another_left_takes_up_its_entry_and_moves_as_a_new_one(bool continuous)
    {
        using var fixture = new PhysicsFixture();
        fixture.Box("Wall", new Vector3(0f, 0f, 30f), new Vector3(20f, 20f, 1f));
        // A first body lives a while (settings handed over, poses seen, bounds taken), hits the wall, and goes.
        RigidBody gone = fixture.Ball("Gone", new Vector3(3f, 1f, 0f), new Vector3(0f, 0f, 400f), continuous: continuous);
        // Unusual mass and drag make leftover settings visible, both in the field comparison and
        // in the later motion.
        gone.mass = 7f;
        gone.linearDrag = 2f;
        fixture.Steps(10);
        // The entry is held from before the removal, so that the check below can tell by reference
        // that the next body received the same object.
        Platform.Physics.Internal.BodyEntry used = gone.Entry!;
        fixture.Engine.Remove(gone.Object);
        // Removed at the end of the first frame, its slot let go at the next step.
        fixture.Steps(2);

        RigidBody next = fixture.Ball("Next", Vector3.Zero, new Vector3(0f, 0f, 50f), continuous: continuous);
        // A newly constructed entry for the same body serves as the yardstick. The comparison
        // comes before any further step, because stepping would change the entry in use.
        Platform.Physics.Internal.BodyEntry fresh = new(next, next.Transform);
        Assert.Same(used, next.Entry);
        // Reflection covers public and non-public instance fields, so a field added to BodyEntry
        // later is compared too and has to be reset on reuse.
        foreach (System.Reflection.FieldInfo field in typeof(Platform.Physics.Internal.BodyEntry).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            object? now = field.GetValue(used);
            object? expected = field.GetValue(fresh);
            // Collections are compared by count, since the two entries may hold separate
            // instances. Other values must be equal, and the field's name is the failure message.
            Assert.True(now is System.Collections.ICollection list ? list.Count == ((System.Collections.ICollection)expected!).Count : Equals(now, expected), field.Name);
        }
        fixture.Steps(20);

        // The same body in a world that never had another goes exactly the same way.
        using var alone = new PhysicsFixture();
        alone.Box("Wall", new Vector3(0f, 0f, 30f), new Vector3(20f, 20f, 1f));
        RigidBody only = alone.Ball("Next", Vector3.Zero, new Vector3(0f, 0f, 50f), continuous: continuous);
        alone.Steps(20);
        // The comparison is exact, with no tolerance, so even a small influence of the earlier
        // body fails it.
        Assert.Equal(only.Transform.Position, next.Transform.Position);
        Assert.Equal(only.Velocity, next.Velocity);
    }
}
