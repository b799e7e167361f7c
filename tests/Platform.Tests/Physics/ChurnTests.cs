using System.Numerics;
using Tiltstrike.Platform.Physics;

namespace Tiltstrike.Platform.Tests.Physics;

/// <summary>Colliders and objects joining and leaving in bulk, and back and forth before a step.</summary>
public class ChurnTests
{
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

    [Fact]
    public void Removing_many_like_named_objects_keeps_finds_and_the_world_in_order()
    {
        using var fixture = new PhysicsFixture();
        var rocks = new List<BoxCollider>();
        for (int i = 0; i < 300; i++)
        {
            rocks.Add(fixture.Box("Rock", new Vector3(0f, 0f, 10f + 3f * i), Vector3.One));
        }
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
        Assert.Equal(150, fixture.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 2_000f, hits, ~0, includeTriggers: false));

        fixture.Engine.Scenes.CreateEmpty("Next");
        fixture.Steps(1);
        Assert.Null(fixture.Engine.Scenes.Find("Rock"));
        Assert.False(fixture.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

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
}
