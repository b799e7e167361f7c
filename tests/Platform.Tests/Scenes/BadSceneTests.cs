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
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_is_one_error_line_naming_file_object_and_field_and_the_current_scene_stays(string text, string[] expectedParts)
    {
        using var world = TestWorld.Create(("scenes/Bad.json", text));
        var survivor = world.Make("Survivor").Attach<Probe>();

        world.Engine.Scenes.Load("Bad");
        world.Step();

        LogLine error = Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        foreach (string part in expectedParts)
        {
            Assert.Contains(part, error.Text);
        }
        Assert.Equal("Test", world.Engine.Scenes.Active!.Name);
        Assert.False(survivor.Object.IsRemoved);
        Assert.DoesNotContain("removed", survivor.journal);
    }

    [Fact]
    public void A_broken_template_is_reported_by_the_scene_that_uses_it_with_the_template_file()
    {
        using var world = TestWorld.Create(
            ("templates/Broken.json", """{ "name": "Broken", "components": { "Probe": { "amount": true } } }"""),
            ("scenes/Uses.json", """{ "objects": [ { "name": "Ship", "template": "Broken" } ] }"""));

        world.Engine.Scenes.Load("Uses");
        world.Step();

        LogLine error = Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Broken.json", error.Text);
        Assert.Contains("Probe.amount", error.Text);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../../etc/passwd")]
    public void A_scene_that_does_not_exist_is_an_error_and_nothing_changes(string name)
    {
        using var world = TestWorld.Create();

        world.Engine.Scenes.Load(name);
        world.Step();

        Assert.Contains("no scene named", Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error).Text);
        Assert.Equal("Test", world.Engine.Scenes.Active!.Name);
    }

    [Fact]
    public void A_template_that_is_built_from_itself_is_an_error_not_a_hang()
    {
        using var world = TestWorld.Create(
            ("templates/Loop.json", """{ "name": "Loop", "template": "Loop" }"""),
            ("scenes/S.json", """{ "objects": [ { "name": "X", "template": "Loop" } ] }"""));

        world.Engine.Scenes.Load("S");
        world.Step();

        Assert.Contains("built from itself", Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error).Text);
    }
}
