/*
 * Covers how objects end, how they are found, and two ready-made components, Lifetime and
 * RadialArray. The tests build objects directly in a TestWorld and call Step or RunFor to let
 * hooks, removals and component work happen. Renames, retags and deactivation show in lookups at
 * once, while a removal needs the frame to end. RemovesAndLooks serves the first test by acting
 * from inside a frame, where that delay can be observed.
 */
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void A_removed_object_lives_until_the_end_of_the_frame()
    {
        using var world = TestWorld.Create();
        var victim = world.Make("Victim").Attach(new Probe { label = "v" });
        var observer = world.Make("Observer").Attach<RemovesAndLooks>();
        observer.victim = victim.Object;
        // Runs the start-up hooks before the removal, so that they come earlier in the journal
        // than the two entries checked at the end.
        world.Step();

        observer.removeNow = true;
        world.Step();

        Assert.True(observer.sawVictimAfterRemove);
        Assert.True(victim.Object.IsRemoved);
        Assert.Null(world.Engine.Scenes.Find("Victim"));
        // Disabling comes before removal, so a component can rely on its disabled hook having run
        // by the time it is told it is removed.
        Assert.Equal(["v:disabled", "v:removed"], ((Probe)victim).journal.Events().TakeLast(2));
    }

    [Fact]
    public void Removing_a_parent_removes_its_children_with_their_hooks()
    {
        using var world = TestWorld.Create();
        SceneObject parent = world.Make("Parent");
        var child = world.Make("Child", parent.Transform).Attach<Probe>();
        world.Step();

        parent.Remove();
        world.Step();

        // Remove was called on the parent alone; the child must go with it and still get its own
        // hook.
        Assert.True(child.Object.IsRemoved);
        Assert.Contains("removed", child.journal);
        Assert.Empty(world.Engine.Scenes.Active!.RootObjects);
    }

    [Fact]
    public void Lookups_by_name_and_tag_see_active_objects_only()
    {
        using var world = TestWorld.Create();
        SceneObject a = world.Make("Turret");
        a.Tag = "Enemy";
        SceneObject b = world.Make("Turret");
        b.Tag = "Enemy";
        SceneObject hidden = world.Make("Hidden");
        hidden.Tag = "Enemy";
        // Keeps its name and tag, so only its inactive state can explain why the lookups below
        // pass over it: three objects carry the tag but two are counted.
        hidden.Active = false;

        Assert.Equal(2, world.Engine.Scenes.CountWithTag("Enemy"));
        // With several matches the one made first is returned, and the full list below keeps the
        // order of creation.
        Assert.Same(a, world.Engine.Scenes.FindWithTag("Enemy"));
        Assert.Null(world.Engine.Scenes.Find("Hidden"));
        var all = new List<SceneObject>();
        world.Engine.Scenes.FindAllWithTag("Enemy", all);
        Assert.Equal([a, b], all);
    }

    [Fact]
    public void Lookups_follow_renames_retags_and_removals()
    {
        using var world = TestWorld.Create();
        SceneObject obj = world.Make("Segment 0");
        obj.Name = "Ring 0";
        obj.Tag = "Enemy";
        // No frame has run since the rename, so the old name must be forgotten immediately, not at
        // the next step.
        Assert.Null(world.Engine.Scenes.Find("Segment 0"));
        Assert.Same(obj, world.Engine.Scenes.Find("Ring 0"));
        Assert.Equal(1, world.Engine.Scenes.CountWithTag("Enemy"));

        obj.Tag = "Player";
        Assert.Equal(0, world.Engine.Scenes.CountWithTag("Enemy"));
        Assert.Same(obj, world.Engine.Scenes.FindWithTag("Player"));

        obj.Remove();
        world.Step();
        Assert.Null(world.Engine.Scenes.Find("Ring 0"));
        Assert.Null(world.Engine.Scenes.FindWithTag("Player"));
    }

    [Fact]
    public void Component_lookups_search_the_object_its_children_and_its_parents()
    {
        using var world = TestWorld.Create();
        SceneObject ship = world.Make("Ship");
        var hub = ship.Attach<Inert>();
        SceneObject gun = world.Make("Gun", ship.Transform);
        var barrel = world.Make("Barrel", gun.Transform).Attach<Probe>();

        // Barrel is a grandchild of Ship, so the search must go below the direct children; the
        // next check climbs the same two levels back up.
        Assert.Same(barrel, ship.FindInChildren<Probe>());
        Assert.Same(hub, barrel.Object.FindInAncestors<Inert>());
        // Get looks at the object itself only, even though a child of Gun has a Probe.
        Assert.Null(gun.Get<Probe>());
        Assert.Same(barrel, world.Engine.Scenes.FindComponent<Probe>());
    }
}

/// <summary>
/// Removes its victim from within its own frame hook and looks it up again straight away, which a
/// test acting between frames could not do.
/// </summary>
public sealed class RemovesAndLooks : Component
{
    public SceneObject? victim;
    public bool removeNow;
    public bool sawVictimAfterRemove;

    protected internal override void OnFrame()
    {
        // Lets the test run ordinary frames first; nothing happens until a victim is set and the
        // flag is raised.
        if (!removeNow || victim is null)
        {
            return;
        }
        victim.Remove();
        // Both ways of asking must still report the victim as present: its own flag and the lookup
        // by name.
        sawVictimAfterRemove = !victim.IsRemoved && Engine.Scenes.Find("Victim") == victim;
        // Without this reset a later frame would look again, find the victim gone and overwrite
        // the result with false.
        removeNow = false;
    }
}

public class LifetimeTests
{
    [Fact]
    public void An_object_with_a_lifetime_goes_after_that_much_scaled_time()
    {
        using var world = TestWorld.Create();
        var lifetime = world.Make("Spark").Attach<Lifetime>();
        lifetime.seconds = 1f;

        // Two seconds pass at scale zero, twice the lifetime, yet count as none; a component that
        // used unscaled time would remove the object here.
        world.Engine.Clock.TimeScale = 0f;
        world.RunFor(2f);
        Assert.False(lifetime.Object.IsRemoved);

        world.Engine.Clock.TimeScale = 1f;
        // Slightly more than the one second allowed, so the result does not hang on how the frame
        // times add up.
        world.RunFor(1.05f);
        Assert.True(lifetime.Object.IsRemoved);
    }
}

public class RadialArrayTests
{
    [Fact]
    public void A_radial_array_places_copies_evenly_round_its_up_axis_facing_along_the_ring()
    {
        using var world = TestWorld.Create(("templates/Segment.json", """{ "name": "Segment" }"""));
        SceneObject ring = world.Make("Ring");
        // Off the origin, so copies placed without regard to the ring's own position would miss
        // the expected height of 50.
        ring.Transform.Position = new System.Numerics.Vector3(0, 50, 0);
        var array = ring.Attach<RadialArray>();
        array.template = world.Engine.Scenes.Templates.Get("Segment");
        // Four copies stand 90 degrees apart, which makes copy 1 the quarter turn: 10 units along
        // +X from the ring's centre.
        array.count = 4;
        array.radius = 10f;

        world.Step();

        Assert.Equal(4, ring.Transform.ChildCount);
        System.Numerics.Vector3 quarter = ring.Transform.GetChild(1).Position;
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(10, 50, 0), quarter) < 1e-3f, quarter.ToString());
        // At that point the radius runs along +X, so a right axis of -Z lies along the ring; a
        // copy that was placed but not turned would still have +X here.
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(0, 0, -1), ring.Transform.GetChild(1).Right) < 1e-3f);
        // Copies are numbered from zero, so the fourth is "Segment 3".
        Assert.Equal("Segment 3", ring.Transform.GetChild(3).Object.Name);
    }
}
