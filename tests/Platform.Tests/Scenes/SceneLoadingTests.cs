/*
 * Checks what a successful load or spawn produces, from single fields up to whole scene swaps. The
 * constants hold a small project of a build list, two scenes and a template, which World turns
 * into a fresh TestWorld for each test that needs it. A load must be followed by a Step before its
 * objects can be found, whereas Spawn hands back its object directly. FindsOnCreate is a helper
 * component that does a lookup at creation, to show how far a load has come by then.
 */
using System.Numerics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// The position in this list is the scene's build index, counted from zero, so Stage1 is 2.
    /// </summary>
    private const string Build = """{ "scenes": ["Title", "Campaign", "Stage1"] }""";

    private const string Title = """
        { "format": 1, "name": "Title", "objects": [ { "name": "Logo", "components": { "Probe": { "label": "logo" } } } ] }
        """;

    private const string Stage = """
        {
          "format": 1,
          "name": "Stage1",
          "objects": [
            { "name": "Ship", "tag": "Player", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": { "Probe": { "label": "ship", "number": 4, "amount": 2.5, "target": "@UI/Panel", "partner": "@UI", "spawns": "Bullet" } } },
            { "name": "UI", "components": { "Probe": { "label": "ui" } },
              "children": [ { "name": "Panel", "active": false, "components": { "Inert": { "value": 3 }, "Probe#second": { "label": "p2", "enabled": false } } } ] }
          ]
        }
        """;

    private const string Bullet = """
        { "format": 1, "name": "Bullet", "tag": "Shot", "components": { "Probe": { "label": "bullet", "target": "@Trail" } },
          "children": [ { "name": "Trail", "position": [0, 0, -1] } ] }
        """;

    /// <summary>
    /// Loads none of the scenes, so each test chooses its own first one.
    /// </summary>
    private static TestWorld World() => TestWorld.Create(
        ("build.json", Build), ("scenes/Title.json", Title), ("scenes/Stage1.json", Stage), ("templates/Bullet.json", Bullet));

    [Fact]
    public void A_scene_file_builds_objects_fields_and_references()
    {
        using var world = World();
        world.Engine.Scenes.Load("Stage1");
        world.Step();

        SceneObject ship = world.Engine.Scenes.Find("Ship")!;
        var probe = ship.Get<Probe>()!;
        Assert.Equal(("Player", 3), (ship.Tag, ship.Layer));
        Assert.Equal(new Vector3(1, 2, 3), ship.Transform.Position);
        Assert.Equal(90f, ship.Transform.EulerAngles.Y, 3);
        Assert.Equal((4, 2.5f), (probe.number, probe.amount));
        Assert.Equal("Panel", probe.target!.Name);
        // The reference reaches Panel although it is inactive, where a lookup by name would skip
        // it.
        Assert.False(probe.target.Active);
        Assert.Equal("ui", probe.partner!.label);
        Assert.Equal("Bullet", probe.spawns!.Name);
        Assert.Equal(2, probe.target.Components.Count);
        // Components keep the order of the file: Inert first, then the disabled probe.
        Assert.False(probe.target.Components[1].Enabled);
        Assert.Equal("Stage1", world.Engine.Scenes.Active!.Name);
        Assert.Equal(2, world.Engine.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void A_load_requested_during_a_frame_takes_effect_at_its_end()
    {
        using var world = World();
        world.Engine.Scenes.Load("Title");
        world.Step();
        var logo = world.Engine.Scenes.Find("Logo")!.Get<Probe>()!;

        // Asks by build index, and 2 is Stage1. Until the step below, Title stays active and its
        // objects can be found.
        world.Engine.Scenes.Load(2);
        Assert.Equal("Title", world.Engine.Scenes.Active!.Name);
        Assert.NotNull(world.Engine.Scenes.Find("Logo"));
        world.Step();

        Assert.Equal("Stage1", world.Engine.Scenes.Active!.Name);
        Assert.True(logo.Object.IsRemoved);
        Assert.Contains("logo:removed", logo.journal);
        // An entry from the frame hook shows that the old scene was really running before it was
        // taken down.
        Assert.Contains("logo:frame", logo.journal);
    }

    [Fact]
    public void An_object_kept_across_loads_lives_through_two_loads()
    {
        using var world = World();
        world.Engine.Scenes.Load("Title");
        world.Step();
        SceneObject guard = world.Make("Guard");
        var probe = guard.Attach<Probe>();
        // Called once, before the first load. The second load checks that the mark lasts and is
        // not used up by the first.
        guard.KeepAcrossLoads();

        world.Engine.Scenes.Load("Stage1");
        world.Step();
        world.Engine.Scenes.Load("Title");
        // The extra frame gives a removal that was merely delayed the chance to show.
        world.Step(2);

        Assert.False(guard.IsRemoved);
        Assert.Same(guard, world.Engine.Scenes.Find("Guard"));
        Assert.DoesNotContain("removed", probe.journal);
    }

    [Fact]
    public void Loading_by_path_and_the_loaded_scene_list()
    {
        using var world = World();
        world.Engine.Scenes.LoadPath("scenes/Title.json");
        world.Step();

        Assert.Equal("Title", world.Engine.Scenes.Active!.Name);
        Assert.NotNull(world.Engine.Scenes.GetLoaded("Title"));
        // Stage1 is in the build list but has not been loaded, and being listed is not enough.
        Assert.Null(world.Engine.Scenes.GetLoaded("Stage1"));
    }

    [Fact]
    public void Each_spawn_starts_from_the_authored_values_whatever_earlier_copies_did_with_theirs()
    {
        // Has a list among its values, since a list is a reference and could end up shared between
        // copies where numbers could not.
        const string shell = """
            { "format": 1, "name": "Shell", "components": { "Probe": { "label": "shell", "number": 7, "amount": 1.5, "journal": ["authored"] } } }
            """;
        using var world = TestWorld.Create(("build.json", Build), ("scenes/Title.json", Title), ("templates/Shell.json", shell));
        Template template = world.Engine.Scenes.Templates.Get("Shell");

        Probe first = world.Engine.Scenes.Spawn(template, Vector3.Zero, Quaternion.Identity).Get<Probe>()!;
        world.Step();
        // Changes every kind of field on the first copy, so any value that leaks back into the
        // template would show up in the second.
        first.number = 99;
        first.amount = -3f;
        first.label = "changed";
        first.journal.Add("only the first");
        Probe second = world.Engine.Scenes.Spawn(template, Vector3.Zero, Quaternion.Identity).Get<Probe>()!;
        world.Step();

        Assert.Equal((7, 1.5f), (second.number, second.amount));
        Assert.NotSame(first.journal, second.journal);
        // The authored entry comes first and the probe's own entries follow. The first of those
        // already begins with "shell", so the fields were filled before the hook that wrote it
        // ran.
        Assert.Equal("authored", second.journal[0]);
        Assert.DoesNotContain("only the first", second.journal);
        Assert.StartsWith("shell", second.journal[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_spawns_with_position_rotation_and_parent_and_its_own_references()
    {
        using var world = World();
        SceneObject gun = world.Make("Gun");
        gun.Transform.Position = new Vector3(10, 0, 0);
        Template bullet = world.Engine.Scenes.Templates.Get("Bullet");

        // The position given is in world space even with a parent: Gun stands at x = 10, so (10,
        // 0, 5) becomes (0, 0, 5) locally.
        SceneObject a = world.Engine.Scenes.Spawn(bullet, new Vector3(10, 0, 5), Quaternion.Identity, gun.Transform);
        SceneObject b = world.Engine.Scenes.Spawn(bullet, new Vector3(0, 0, 0), Quaternion.Identity);
        world.Step();

        Assert.Equal(new Vector3(0, 0, 5), a.Transform.LocalPosition);
        Assert.Same(gun, a.Parent);
        Assert.Equal("Shot", a.Tag);
        // Two copies are needed here: with one, a reference shared through the template would look
        // right.
        Assert.Same(a.FindChild("Trail"), a.Get<Probe>()!.target);
        Assert.Same(b.FindChild("Trail"), b.Get<Probe>()!.target);
        Assert.Equal(new Vector3(0, 0, -1), b.FindChild("Trail")!.Transform.Position);
    }

    [Fact]
    public void A_scene_object_can_start_from_a_template_and_refine_it()
    {
        // The scene entry is laid over the template: Probe gives only a number and keeps the
        // template's label, Inert is added, Trail is matched by name and moved, and Glow is new.
        using var world = TestWorld.Create(
            ("templates/Bullet.json", Bullet),
            ("scenes/S.json", """
                { "objects": [ { "name": "Heavy", "template": "Bullet", "position": [0, 5, 0],
                    "components": { "Probe": { "number": 9 }, "Inert": {} },
                    "children": [ { "name": "Trail", "position": [0, 0, -3] }, { "name": "Glow" } ] } ] }
                """));
        world.Engine.Scenes.Load("S");
        world.Step();

        SceneObject heavy = world.Engine.Scenes.Find("Heavy")!;
        var probe = heavy.Get<Probe>()!;
        Assert.Equal(("bullet", 9), (probe.label, probe.number));
        Assert.Same(heavy.FindChild("Trail"), probe.target);
        Assert.Equal(new Vector3(0, 0, -3), heavy.FindChild("Trail")!.Transform.LocalPosition);
        Assert.NotNull(heavy.FindChild("Glow"));
        Assert.NotNull(heavy.Get<Inert>());
        // Two children, not three: the scene's Trail refined the template's one instead of adding
        // another beside it.
        Assert.Equal(2, heavy.Transform.ChildCount);
    }

    [Fact]
    public void A_component_created_during_a_load_finds_objects_that_come_later_in_the_file()
    {
        // Early comes first in the file and searches for Late as it is created, so every object
        // must exist before the first creation hook runs.
        using var world = TestWorld.Create(("scenes/S.json", """
            { "objects": [ { "name": "Early", "components": { "FindsOnCreate": { "wanted": "Late" } } }, { "name": "Late" } ] }
            """));

        world.Engine.Scenes.Load("S");
        world.Step();

        Assert.Same(world.Engine.Scenes.Find("Late"), world.Engine.Scenes.Find("Early")!.Get<FindsOnCreate>()!.found);
    }
}

public sealed class FindsOnCreate : Component
{
    public string wanted = "";
    public SceneObject? found;

    /// <summary>
    /// Looks once and keeps the answer, so "found" stays null if the object is not there yet. It
    /// also depends on "wanted" having been filled from the file before this hook.
    /// </summary>
    protected internal override void OnCreated() => found = Engine.Scenes.Find(wanted);
}
