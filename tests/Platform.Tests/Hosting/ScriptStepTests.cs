/*
 * Plays scripts against the rig's menu and checks what the game noticed. Each test creates a
 * ScriptRig, plays a script to its end or its failure, and then reads the results: the recorder
 * holds the button actions that ran, the watch holds the presses and tilt seen through the input
 * map, and the runner holds progress and failure. Since a run ends with its last step, a step
 * whose after-effects matter is followed by a wait.
 */
using System.Text.Json;

namespace Tiltstrike.Platform.Tests.Hosting;

/// <summary>Each step, played headless through the input map against a small menu, as a person's devices would.</summary>
public class ScriptStepTests
{
    [Fact]
    public void Click_by_name_presses_and_releases_on_the_button_and_its_action_runs()
    {
        using var rig = new ScriptRig();

        rig.Play("click Play");

        Assert.Equal(["Launch 1"], rig.Recorder.Calls);
        // The press came in as the mouse's left button, so the game saw it as a person's click (and a shot).
        Assert.Equal(["Fire3"], rig.Watch.Presses);
        Assert.Equal(1, rig.Runner.Done);
    }

    [Theory]
    [InlineData("click 0.117 0.167", "Launch 1")]
    [InlineData("click 0.45 0.167", null)]
    public void Click_at_a_point_reaches_whatever_is_there(string step, string? call)
    {
        // Points are fractions of the screen, which is 1280 by 720 here: 0.117 * 1280 is about
        // 150, 0.167 * 720 about 120, and 0.45 * 1280 = 576.
        using var rig = new ScriptRig();

        rig.Play(step);

        // (150, 120) is on Play; (576, 120) is on the panel that covers Hidden, which takes the press.
        Assert.Equal(call is null ? [] : [call], rig.Recorder.Calls);
        Assert.Null(rig.Runner.Failure);
    }

    /// <summary>
    /// A key step lasts one frame, while holding for 0.5 s at 60 frames a second gives 30. The
    /// first two cases show that a bare key name and its key: form mean the same.
    /// </summary>
    [Theory]
    [InlineData("key Space", "Fire3", 1)]
    [InlineData("key key:Space", "Fire3", 1)]
    [InlineData("key mouse:Right", "Fire2", 1)]
    [InlineData("key pad:A", "Boost", 1)]
    [InlineData("hold Space 0.5", "Fire3", 30)]
    public void Keys_go_through_the_input_map_and_are_held_for_their_time(string step, string button, int frames)
    {
        using var rig = new ScriptRig();

        rig.Play(step);

        // A button held for many frames is still one press.
        Assert.Equal([button], rig.Watch.Presses);
        Assert.Equal(frames, rig.Watch.HeldFrames[button]);
    }

    [Fact]
    public void The_escape_key_is_the_back_key_of_the_map()
    {
        using var rig = new ScriptRig();

        rig.Play("key Escape");

        Assert.Equal(["back"], rig.Watch.Presses);
    }

    [Fact]
    public void Typing_goes_into_the_field_that_was_clicked_and_enter_submits_it()
    {
        using var rig = new ScriptRig();

        // The click gives the field the focus that typing needs, and Enter then submits, which
        // passes the field's text to the Named operation.
        rig.Play("click Field\ntype Ace 7é\nkey Enter");

        Assert.Equal("Ace 7é", rig.Field.text);
        Assert.Equal(["Named Ace 7é"], rig.Recorder.Calls);
    }

    [Fact]
    public void Tilt_holds_the_stick_for_its_time_and_then_lets_it_spring_back()
    {
        using var rig = new ScriptRig();

        // The wait adds frames after the tilt; without it the run would end before the stick could
        // be seen back at rest. The rig's map sets expo and dead zone to 0, so the full tilt reads
        // as 1.
        rig.Play("tilt 1 0 0.5\nwait 0.2");

        Assert.Equal(1f, rig.Watch.MostTiltX, 3);
        Assert.Equal(0f, rig.Watch.LastTiltX, 3);
    }

    [Fact]
    public void Wait_lets_its_seconds_of_frames_pass_and_the_run_ends_with_the_last_step()
    {
        using var rig = new ScriptRig();

        rig.Play("wait 0.5");

        // The first frame loads the menu; the wait starts in the next and ends half a second (30 frames) later.
        Assert.Equal(32, rig.Session.Frames);
    }

    [Fact]
    public void Until_waits_for_the_object_to_show()
    {
        using var rig = new ScriptRig();

        rig.Play("until Later 3");

        // The object shows after 1 s and the run ends with the step, so the clock tells when the
        // wait was over. The margin of 0.05 s is three frames, far from the 3 s timeout.
        Assert.InRange(rig.Engine.Clock.RealTimePrecise, 1.0, 1.05);
        Assert.Null(rig.Runner.Failure);
    }

    [Fact]
    public void A_shot_in_a_headless_run_says_so_and_the_script_goes_on()
    {
        using var rig = new ScriptRig();

        rig.Play("# nothing is drawn here\n\n   # so the shot is skipped\nshot menu.png\nclick Play\n");

        Assert.Equal(2, rig.Runner.Script.Steps.Count);
        // The skipped shot counts as done, otherwise the script would stop before the click.
        Assert.Equal(2, rig.Runner.Done);
        Assert.True(rig.Engine.Log.Contains("no picture for \"menu.png\": a headless run draws nothing"));
        Assert.Equal(["Launch 1"], rig.Recorder.Calls);
    }

    [Fact]
    public void With_the_pointer_locked_a_named_click_fails_but_a_click_still_fires()
    {
        using var rig = new ScriptRig(flying: true);

        rig.Play("click 0.5 0.5\nclick Play");

        // The single press comes from the click at a point. The named click is refused before it
        // presses anything, or there would be a second Fire3.
        Assert.Equal(["Fire3"], rig.Watch.Presses);
        Assert.Empty(rig.Recorder.Calls);
        Assert.Equal("menu.txt:2: the pointer is locked to steer the ship, so \"Play\" on scene \"Menu\" cannot be clicked", rig.Runner.Failure);
    }

    [Fact]
    public void The_report_names_the_start_and_end_scenes_and_how_the_script_went()
    {
        using var rig = new ScriptRig();

        // Next loads the other scene and the until step waits for it to arrive. Play does not
        // exist there, so the third step fails with two done.
        rig.Play("click Next\nuntil Elsewhere\nclick Play");
        using var output = new MemoryStream();
        rig.Session.WriteReport(output);

        JsonElement report = JsonDocument.Parse(output.ToArray()).RootElement;
        Assert.Equal("Menu", report.GetProperty("scene").GetString());
        Assert.Equal("Other", report.GetProperty("endScene").GetString());
        JsonElement script = report.GetProperty("script");
        Assert.Equal(3, script.GetProperty("steps").GetInt32());
        Assert.Equal(2, script.GetProperty("done").GetInt32());
        Assert.Equal("menu.txt:3: no button or widget \"Play\" on screen on scene \"Other\"", script.GetProperty("failed").GetString());
    }
}
