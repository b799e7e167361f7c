/*
 * Flies a Pilot together with a FlightModel and checks its choices: going round obstacles,
 * attacking a tagged quarry, cruising to a goal and holding course without one. Fighter assembles
 * the aircraft but runs no step, so a test can still set fields and attach a goal or a recorder
 * before the pilot first acts. The tests then step the physics world and watch the pilot's mode,
 * heading and position.
 */
using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Packages.Aeroplane;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Physics;

namespace Tiltstrike.Platform.Tests.Packages;

public sealed class PilotTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A goal that stays where the test puts it.</summary>
    private sealed class FixedGoal : Component, IFlightGoal
    {
        public Vector3? point;

        public bool TryGetGoal(out Vector3 p)
        {
            p = point ?? default;
            return point is not null;
        }
    }

    private Pilot Fighter(Vector3 position, Quaternion rotation)
    {
        SceneObject obj = _f.Make("Fighter", position);
        obj.Transform.Rotation = rotation;
        obj.Attach<SphereCollider>().radius = 3f;
        obj.Attach<RigidBody>().useGravity = false;
        obj.Attach<FlightModel>();
        return obj.Attach<Pilot>();
    }

    [Fact]
    public void A_wall_across_the_path_to_the_goal_is_flown_around_not_through()
    {
        Pilot pilot = Fighter(Vector3.Zero, Quaternion.Identity);
        pilot.Object.Attach<FixedGoal>().point = new Vector3(0f, 0f, 3000f);
        // The wall spans 300 units to each side of the straight path and fills z from 390 to 410,
        // so flying directly at the goal would hit it.
        _f.Box("Wall", new Vector3(0f, 0f, 400f), new Vector3(600f, 600f, 20f));
        var recorder = pilot.Object.Attach<EventRecorder>();
        bool evaded = false;
        bool crossedInside = false;

        for (int step = 0; step < 1500; step++)
        {
            _f.Steps(1);
            evaded |= pilot.IsEvading;
            Vector3 p = pilot.Transform.Position;
            // This tests the centre of the aircraft against the wall's volume. The hit events
            // checked below also cover a touch by the collider, which reaches 3 units further out.
            crossedInside |= MathF.Abs(p.X) < 300f && MathF.Abs(p.Y) < 300f && MathF.Abs(p.Z - 400f) < 10f;
        }

        Assert.True(evaded);
        Assert.False(crossedInside);
        Assert.DoesNotContain(recorder.Events, e => e.StartsWith("hit", StringComparison.Ordinal));
        // Round the wall and on the way to the goal beyond it.
        Assert.True(pilot.Transform.Position.Z > 1000f, $"ended at {pilot.Transform.Position}");
    }

    [Fact]
    public void The_pilot_attacks_a_quarry_in_range_then_breaks_off_when_close_and_cruises_again()
    {
        Pilot pilot = Fighter(Vector3.Zero, Quaternion.Identity);
        pilot.quarryTag = "Player";
        pilot.breakSeconds = 2f;
        // The target starts about 63° to the right of the nose and 447 units away, so a best aim
        // under 5° can come just from turning toward it.
        SceneObject target = _f.Make("Target", new Vector3(400f, 0f, 200f));
        target.Tag = "Player";
        var modes = new List<PilotMode>();

        float bestAim = 180f;
        for (int step = 0; step < 600; step++)
        {
            _f.Steps(1);
            // Stores a mode when it differs from the last one stored, so the list holds the order
            // of changes and not one entry per step.
            if (modes.Count == 0 || modes[^1] != pilot.Mode)
            {
                modes.Add(pilot.Mode);
            }
            if (pilot.Mode == PilotMode.Attack)
            {
                bestAim = MathF.Min(bestAim, Spatial.Angle(pilot.Transform.Forward, target.Transform.Position - pilot.Transform.Position));
            }
        }

        // The first four changes are compared because the pilot may start another attack in the
        // time that is left. The break lasts 2 seconds, or 100 of the 600 steps.
        Assert.Equal([PilotMode.Cruise, PilotMode.Attack, PilotMode.BreakOff, PilotMode.Cruise], modes.Take(4));
        Assert.True(bestAim < 5f, $"best aim {bestAim}°");
        Assert.Same(target, pilot.Quarry);
    }

    [Fact]
    public void Without_a_quarry_tag_the_pilot_only_cruises_to_its_goal()
    {
        Pilot pilot = Fighter(Vector3.Zero, Quaternion.Identity);
        var goal = pilot.Object.Attach<FixedGoal>();
        goal.point = new Vector3(-2000f, 0f, 0f);
        // A tagged object straight ahead, with the goal 90° to the left: if the pilot took
        // quarries without having a tag set, it would be drawn to this one.
        _f.Make("Target", new Vector3(0f, 0f, 100f)).Tag = "Player";

        _f.Steps(300);

        Assert.Equal(PilotMode.Cruise, pilot.Mode);
        Assert.Null(pilot.Quarry);
        Assert.True(Spatial.Angle(pilot.Transform.Forward, goal.point.Value - pilot.Transform.Position) < 2f);
    }

    [Fact]
    public void With_no_goal_and_nothing_ahead_the_pilot_holds_its_heading()
    {
        // A heading of 45° differs from the default, so a pilot that drifted back to +Z would fail
        // the check.
        Quaternion heading = Spatial.Look(new Vector3(1f, 0f, 1f));
        Pilot pilot = Fighter(Vector3.Zero, heading);

        _f.Steps(100);

        Assert.Null(pilot.Object.Get<FlightModel>()!.SteerPoint);
        Assert.True(Vector3.Dot(pilot.Transform.Forward, Vector3.Transform(Spatial.Forward, heading)) > 0.9999f);
    }
}
