/*
 * Exercises scene loads that fail, and what must survive them. Each test builds a TestWorld from
 * file texts, asks for a load and then steps a frame, because the request is only carried out when
 * the frame runs. The verdict comes from the engine's log, which must hold exactly the expected
 * error lines, and from the active scene, which must be the one that was there before.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Scenes;

public class BadSceneTests
{
    public static TheoryData<string, string[]> BadScenes => new()
    {
        { """{ "objects": [ { "name": "A", } """, ["Bad.json", "invalid JSON at line"] },
        { """{ "objects": [ { "name": "Ship", "components": { "Warp": {} } } ] }""", ["Bad.json", "object \"Ship\"", "field \"Warp\"", "unknown component type \"Warp\""] },
        { """{ "objects": [ { "name": "Ship", "children": [ { "name": "Gun", "components": { "Probe": { "lable": "x" } } } ] } ] }""", ["object \"Ship/Gun\"", "field \"Probe.lable\"", "no field of that name"] },
        { """{ "objects": [ { "name": "Ship", "components": { "Probe": { "target": "@Nowhere/Else" } } } ] }""", ["object \"Ship\"", "field \"Probe.target\"", "no object at \"@Nowhere/Else\""] },
        { """{ "objects": [ { "name": "Ship", "components": { "Probe": { "partner": "@Rock" } } }, { "name": "Rock" } ] }""", ["field \"Probe.partner\"", "\"@Rock\" has no Probe component"] },
        { """{ "objects": [ { "name": "Ship", "components": { "Probe": { "spawns": "Ghost" } } } ] }""", ["field \"Probe.spawns\"", "no template named \"Ghost\""] },
        { """{ "objects": [ { "name": "Ship", "template": "Ghost" } ] }""", ["object \"Ship\"", "field \"template\"", "no template named \"Ghost\""] },
        { """{ "objects": [ { "name": "Ship", "components": { "Probe": { "number": "four" } } } ] }""", ["field \"Probe.number\"", "expected a whole number"] },
        { """{ "objects": [ { "name": "Ship", "position": [1, 2] } ] }""", ["object \"Ship\"", "field \"position\"", "expected [x, y, z]"] },
        { """{ "objects": [ { "name": "Ship", "colour": "red" } ] }""", ["field \"colour\"", "unknown key"] },
        { """{ "objects": [ { "components": {} } ] }""", ["field \"name\"", "every object needs a name"] },
        { """{ "objects": [ { "name": "Ship", "components": { "Probe": { "journal": [1] } } } ] }""", ["field \"Probe.journal[0]\"", "expected a string"] },
        { """{ "objects": [ { "name": "Ship", "layer": 40 } ] }""", ["object \"Ship\"", "field \"layer\"", "layer must be 0 to 31"] },
        { """{ "objects": [ { "name": "Ship", "position": [0, 1e39, 0] } ] }""", ["object \"Ship\"", "field \"position\"", "1e39 is beyond the range"] },
        { """{ "objects": [ { "name": "Ship", "scale": -1e40 } ] }""", ["object \"Ship\"", "field \"scale\"", "beyond the range"] },
        { """{ "objects": [ { "name": "Ship", "rotation": [0, 0, 1e300] } ] }""", ["field \"rotation\"", "beyond the range"] },
        { """{ "objects": [ { "name": "Ship", "components": { "Probe": { "amount": 4e38 } } } ] }""", ["field \"Probe.amount\"", "beyond the range"] },
    };

    [Fact]
    public void Nesting_past_the_limit_is_named_as_nesting_and_sound_deep_nesting_loads()
    {
        // Depth counts scene objects: Nested(3) gives N, N, Leaf. Each wrapper adds two JSON
        // levels, its own brace and its children array, so Nested(100) is already 201 brackets
        // deep and must still load.
        static string Nested(int depth) =>
            "{ \"objects\": [ " + string.Concat(Enumerable.Repeat("{ \"name\": \"N\", \"children\": [ ", depth - 1)) + "{ \"name\": \"Leaf\" }"
            + string.Concat(Enumerable.Repeat(" ] }", depth - 1)) + " ] }";
        using var world = TestWorld.Create(("scenes/Deep.json", Nested(100)), ("scenes/TooDeep.json", Nested(250)));

        world.Engine.Scenes.Load("Deep");
        world.Step();
        // Finding the innermost object shows the whole chain was built, not just its top.
        Assert.NotNull(world.Engine.Scenes.Find("Leaf"));
        world.Engine.Scenes.Load("TooDeep");
        world.Step();

        // The filter runs over the whole log, so this also shows that the deep but acceptable
        // scene logged no error.
        LogLine error = Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("TooDeep.json", error.Text);
        Assert.Contains("nested more than 200 levels deep", error.Text);
        // A depth failure must not come out as a syntax error, which would send the scene's author
        // looking for a typo.
        Assert.DoesNotContain("invalid JSON", error.Text);
    }

    [Fact]
    public void A_broken_scene_asked_for_on_every_frame_is_reported_once_and_again_after_a_good_load()
    {
        using var world = TestWorld.Create(("scenes/Credits.json", "{ broken"), ("scenes/Good.json", """{ "objects": [] }"""));

        // Stands for game code that repeats its request each frame: 120 failed loads may leave
        // only one error line.
        for (int i = 0; i < 120; i++)
        {
            world.Engine.Scenes.Load("Credits");
            world.Step();
        }
        Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        // The failed request is dropped; were it kept pending, the engine would retry it without
        // being asked.
        Assert.False(world.Engine.Scenes.IsLoadPending);

        // A successful load ends the silence about Credits, so the next failure is logged again.
        // The total of two is one line from the loop and one from here.
        world.Engine.Scenes.Load("Good");
        world.Step();
        world.Engine.Scenes.Load("Credits");
        world.Step();
        Assert.Equal(2, world.Engine.Log.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_is_one_error_line_naming_file_object_and_field_and_the_current_scene_stays(string text, string[] expectedParts)
    {
        using var world = TestWorld.Create(("scenes/Bad.json", text));
        // Lives in the scene that is active before the load. If the loader took that scene down
        // before it had checked the new one, this probe would be removed and its journal would say
        // so.
        var survivor = world.Make("Survivor").Attach<Probe>();

        world.Engine.Scenes.Load("Bad");
        world.Step();

        // Single fails on two matches as well as on none, so one mistake in a scene may not set
        // off a string of follow-up errors.
        LogLine error = Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        foreach (string part in expectedParts)
        {
            Assert.Contains(part, error.Text);
        }
        Assert.Equal("Test", world.Engine.Scenes.Active!.Name);
        Assert.False(survivor.Object.IsRemoved);
        Assert.DoesNotContain("removed", survivor.journal);
    }

    [Theory]
    [InlineData("""{ "name": "Broken", "components": { "Probe": { "amount": true } } }""", "Probe.amount")]
    [InlineData("""{ "name": "Broken", "pooled": "yes", "components": {} }""", "field \"pooled\"")]
    public void A_broken_template_is_reported_by_the_scene_that_uses_it_with_the_template_file(string template, string field)
    {
        // The scene itself is sound; the fault sits in the template, so the message must name
        // Broken.json for the reader to open the right file. One case has a wrong type inside a
        // component, the other in a key of the template itself.
        using var world = TestWorld.Create(
            ("templates/Broken.json", template),
            ("scenes/Uses.json", """{ "objects": [ { "name": "Ship", "template": "Broken" } ] }"""));

        world.Engine.Scenes.Load("Uses");
        world.Step();

        LogLine error = Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Broken.json", error.Text);
        Assert.Contains(field, error.Text);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../../etc/passwd")]
    public void A_scene_that_does_not_exist_is_an_error_and_nothing_changes(string name)
    {
        // No scene files are supplied, so both names must miss. The one made of path steps has to
        // get the same "no scene named" answer as a plain unknown name.
        using var world = TestWorld.Create();

        world.Engine.Scenes.Load(name);
        world.Step();

        Assert.Contains("no scene named", Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error).Text);
        Assert.Equal("Test", world.Engine.Scenes.Active!.Name);
    }

    [Fact]
    public void A_template_that_is_built_from_itself_is_an_error_not_a_hang()
    {
        // Loop gives itself as its own template, so expanding it without a check for cycles would
        // never finish. The scene is needed to set that expansion off.
        using var world = TestWorld.Create(
            ("templates/Loop.json", """{ "name": "Loop", "template": "Loop" }"""),
            ("scenes/S.json", """{ "objects": [ { "name": "X", "template": "Loop" } ] }"""));

        world.Engine.Scenes.Load("S");
        world.Step();

        Assert.Contains("built from itself", Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error).Text);
    }
}
