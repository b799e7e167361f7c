/*
 * Checks which trigger and collision events each side of a pair receives, and when. EventRecorder
 * components are attached before the first step and keep events as text, a kind and the other
 * object's name, such as "enter Zone"; the tests step the fixture and count those strings.
 * Renaming an object therefore means changing the strings that look for it.
 */
using System.Numerics;
using Tiltstrike.Platform.Physics;

namespace Tiltstrike.Platform.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Enter_once_then_stay_every_step_then_exit_on_separation()
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        EventRecorder zoneEvents = zone.Object.Attach<EventRecorder>();
        // 1 unit per step: outside, then inside for several steps, then out the far side.
        RigidBody ship = f.Ball("Ship", new Vector3(-4, 0, 0), new Vector3(50, 0, 0));
        EventRecorder shipEvents = ship.Object.Attach<EventRecorder>();

        int stepsInside = 0;
        for (int i = 0; i < 12; i++)
        {
            // The count is cumulative, so the difference across one step shows that a step gives
            // at most one stay, however long the overlap lasts.
            int before = shipEvents.Count("stay Zone");
            f.Steps(1);
            stepsInside += shipEvents.Count("stay Zone") - before;
            Assert.InRange(shipEvents.Count("stay Zone") - before, 0, 1);
        }

        Assert.Equal(1, shipEvents.Count("enter Zone"));
        Assert.Equal(1, shipEvents.Count("exit Zone"));
        // The zone reaches from x = −2 to 2 and the ball moves 1 unit a step, so the overlap lasts
        // about 4 steps plus what the ball's radius adds.
        Assert.InRange(stepsInside, 4, 7);
        Assert.Equal(shipEvents.Count("stay Zone"), zoneEvents.Count("stay Ship"));
        Assert.Equal(1, zoneEvents.Count("enter Ship"));
        Assert.Equal(1, zoneEvents.Count("exit Ship"));
        Assert.Equal(0, shipEvents.Count("hit Zone"));
        Assert.True(ship.Transform.Position.X > 5f, "a trigger does not block");
    }

    [Theory]
    [InlineData("remove zone")]
    [InlineData("deactivate zone")]
    [InlineData("disable zone collider")]
    [InlineData("remove ship")]
    public void Leaving_the_world_gives_the_other_side_an_exit_and_no_event_after(string how)
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Box("Zone", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
        EventRecorder zoneEvents = zone.Object.Attach<EventRecorder>();
        RigidBody ship = f.Ball("Ship", Vector3.Zero, Vector3.Zero);
        EventRecorder shipEvents = ship.Object.Attach<EventRecorder>();
        // The ship rests inside the zone, so the pair must already be touching before one side
        // leaves; otherwise there would be no exit to wait for.
        f.Steps(4);
        Assert.Equal(1, shipEvents.Count("enter Zone"));

        switch (how)
        {
            case "remove zone": zone.Object.Remove(); break;
            case "deactivate zone": zone.Object.SetActive(false); break;
            case "disable zone collider": zone.Enabled = false; break;
            case "remove ship": ship.Object.Remove(); break;
        }
        f.Steps(1);
        bool shipLeft = how == "remove ship";
        // Only the side that stays is checked. When the zone goes, by whichever of the three ways,
        // that is the ship; when the ship goes, it is the zone.
        EventRecorder survivor = shipLeft ? zoneEvents : shipEvents;
        string gone = shipLeft ? "Ship" : "Zone";
        Assert.Equal(1, survivor.Count("exit " + gone));
        // Taken after the exit has arrived, so any later event, even a second exit or a stray
        // stay, changes the count.
        int events = survivor.Events.Count;
        f.Steps(5);
        Assert.Equal(events, survivor.Events.Count);
    }

    [Fact]
    public void An_ignored_pair_passes_through_without_events_while_others_still_collide()
    {
        using var f = new PhysicsFixture();
        BoxCollider wall = f.Box("Wall", new Vector3(3, 0, 0), new Vector3(1, 10, 10));
        BoxCollider zone = f.Box("Zone", new Vector3(6, 0, 0), new Vector3(1, 10, 10), trigger: true);
        RigidBody ghost = f.Ball("Ghost", Vector3.Zero, new Vector3(10, 0, 0));
        RigidBody solid = f.Ball("Solid", new Vector3(0, 0, 5), new Vector3(10, 0, 0));
        EventRecorder ghostEvents = ghost.Object.Attach<EventRecorder>();
        EventRecorder solidEvents = solid.Object.Attach<EventRecorder>();
        Collider ghostCollider = ghost.Object.Get<Collider>()!;
        // Both pairs are set before the first step, so not even an enter can slip in. The ghost's
        // collider is passed first in one call and second in the other, so the order must not
        // matter.
        f.Physics.IgnorePair(ghostCollider, wall);
        f.Physics.IgnorePair(zone, ghostCollider);

        f.Steps(60);

        Assert.Empty(ghostEvents.Events);
        // 60 steps at 10 units a second carry an unhindered ball about 12 units, past the wall at
        // 3 and the zone at 6. The solid ball has the same speed and meets the wall's near face at
        // x = 2.5.
        Assert.True(ghost.Transform.Position.X > 8f, $"ghost went through, at {ghost.Transform.Position}");
        Assert.Contains("hit Wall", solidEvents.Events);
        Assert.True(solid.Transform.Position.X < 3f, $"solid stopped at the wall, at {solid.Transform.Position}");
    }
}
