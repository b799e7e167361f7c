/*
 * Checks how a session starts, ends and reports a headless run. Begin loads the start scene,
 * RunHeadless runs frames until the time is up, the game quits or the start has failed, and
 * WriteReport writes the outcome as JSON, which the tests parse again. Step runs one frame by
 * itself, which the allocation test uses to measure frames alone. Each test has its own TestWorld,
 * with scene files given inline where it needs them.
 */
using System.Text.Json;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Hosting;

public class SessionTests
{
    [Fact]
    public void A_headless_run_starts_at_build_index_zero_stops_on_time_and_reports()
    {
        using var world = TestWorld.Create(
            ("build.json", """{ "scenes": ["Title"] }"""),
            ("scenes/Title.json", """{ "name": "Title", "objects": [ { "name": "Logo" } ] }"""));
        var session = new Session(world.Engine, new RunSettings { Headless = true, Seconds = 1.5 });
        world.Engine.Preferences.SetInt("lvl", 2);
        world.Engine.Preferences.SetString("TLN", "Stage1");

        session.Begin();
        session.RunHeadless();
        using var output = new MemoryStream();
        session.WriteReport(output);

        JsonElement report = JsonDocument.Parse(output.ToArray()).RootElement;
        Assert.Equal("Title", report.GetProperty("scene").GetString());
        Assert.Equal("Title", report.GetProperty("endScene").GetString());
        // GetProperty throws when a name is missing, so a run without a script must still write
        // the entry, as null.
        Assert.Equal(JsonValueKind.Null, report.GetProperty("script").ValueKind);
        Assert.Equal("running", report.GetProperty("outcome").GetString());
        // 1.5 s at 60 frames a second is 90 frames.
        Assert.Equal(90, report.GetProperty("frames").GetInt32());
        Assert.Equal(1.5, report.GetProperty("simSeconds").GetDouble(), 2);
        // Real time depends on the machine, so only its sign can be checked.
        Assert.True(report.GetProperty("wallSeconds").GetDouble() >= 0);
        Assert.Equal(2, report.GetProperty("prefs").GetProperty("lvl").GetInt32());
        Assert.Equal("Stage1", report.GetProperty("prefs").GetProperty("TLN").GetString());
        Assert.Equal(0, report.GetProperty("log").GetProperty("errors").GetInt32());
        Assert.True(report.GetProperty("log").GetProperty("lines").GetInt32() >= 1);
    }

    /// <summary>
    /// JSON has no NaN number and the .NET writer throws on one, so a single such preference could
    /// cost the whole report. It is written as the string "NaN", while finite floats stay numbers.
    /// </summary>
    [Fact]
    public void A_non_finite_float_in_the_preferences_still_gives_a_readable_report()
    {
        using var world = TestWorld.Create();
        var session = new Session(world.Engine, new RunSettings { Headless = true, Seconds = 0.1 });
        world.Engine.Preferences.SetFloat("GameName.Brightness", float.NaN);
        world.Engine.Preferences.SetFloat("GameName.LoadBias", 1.5f);

        session.RunHeadless();
        using var output = new MemoryStream();
        session.WriteReport(output);

        JsonElement prefs = JsonDocument.Parse(output.ToArray()).RootElement.GetProperty("prefs");
        Assert.Equal("NaN", prefs.GetProperty("GameName.Brightness").GetString());
        Assert.Equal(1.5, prefs.GetProperty("GameName.LoadBias").GetDouble());
    }

    /// <summary>
    /// Three ways to have no start scene: none named and no build list supplied, a name without a
    /// file, and a file that is not valid JSON. The last log line must say which scene was meant.
    /// </summary>
    [Theory]
    [InlineData(null, "at build index 0")]
    [InlineData("Missing", "\"Missing\"")]
    [InlineData("Broken", "\"Broken\"")]
    public void A_start_scene_that_does_not_load_stops_the_run_at_once_and_says_so(string? scene, string named)
    {
        using var world = TestWorld.Create(("scenes/Broken.json", "{ nope"));
        var session = new Session(world.Engine, new RunSettings { Headless = true, Seconds = 5, Scene = scene });

        session.Begin();
        session.RunHeadless();

        Assert.True(session.StartFailed);
        // The 5 s asked for would be 300 frames, so a count of 1 shows that the run did not idle
        // on without a scene.
        Assert.Equal(1, session.Frames);
        Assert.Equal(2, world.Engine.Log.ErrorCount);
        Assert.Contains(named, world.Engine.Log.Lines[^1].Text);
        Assert.StartsWith("Nothing to run", world.Engine.Log.Lines[^1].Text);
    }

    [Fact]
    public void A_quit_request_ends_the_run()
    {
        using var world = TestWorld.Create();
        var session = new Session(world.Engine, new RunSettings { Headless = true });
        world.Make("Quitter").Attach<QuitsAfterThreeFrames>();

        session.RunHeadless();

        // The frame that asks to quit is still counted, and no other follows it.
        Assert.Equal(3, session.Frames);
    }

    [Fact]
    public void A_headless_frame_with_no_background_work_allocates_nothing()
    {
        using var world = TestWorld.Create(
            ("build.json", """{ "scenes": ["Title"] }"""),
            ("scenes/Title.json", """{ "name": "Title", "objects": [ { "name": "Logo" } ] }"""));
        var session = new Session(world.Engine, new RunSettings { Headless = true });
        session.Begin();
        // These frames let the scene load and one-time allocations happen before counting starts.
        for (int frame = 0; frame < 10; frame++)
        {
            session.Step(1f / 60f);
        }

        long bytes = ThreadAllocations.Count(() =>
        {
            for (int frame = 0; frame < 60; frame++)
            {
                session.Step(1f / 60f);
            }
        });

        Assert.Equal(0, bytes);
    }
}

/// <summary>
/// Asks the engine to quit during its third frame. The test for equality makes it ask once, even if
/// more frames were to follow.
/// </summary>
public sealed class QuitsAfterThreeFrames : Tiltstrike.Platform.Scenes.Component
{
    private int _frames;

    protected internal override void OnFrame()
    {
        if (++_frames == 3)
        {
            Engine.Quit();
        }
    }
}
