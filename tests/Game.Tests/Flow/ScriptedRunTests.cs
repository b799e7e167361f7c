/*
 * Plays whole script files against the shipped game inside the test process and checks where each
 * run ends. ScriptedRun owns the engine and the script's runner; its Run takes an optional
 * callback that the tests use to watch the engine while the script plays. The verdict then comes
 * from the JSON report, from the engine's state after the run, or from both.
 */
using System.Text.Json;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;

namespace Tiltstrike.Game.Tests.Flow;

/// <summary>The shipped game played by the scripts under Scripts/, through the input model as a person plays it.</summary>
public class ScriptedRunTests
{
    [Fact]
    public void From_a_fresh_start_a_script_reaches_stage1_through_the_first_launch_and_the_pilot_wins_it()
    {
        using var run = new ScriptedRun("first-launch-to-stage1.txt", autopilot: true);
        var scenes = new List<string>();

        run.Run(() =>
        {
            // Adds a name when it differs from the last one added, so a scene that stays active
            // for many frames gives one entry, while a return to an earlier scene would give a new
            // one. The list is therefore the exact path taken.
            if (run.Engine.Scenes.Active?.Name is { } name && (scenes.Count == 0 || scenes[^1] != name))
            {
                scenes.Add(name);
            }
        });

        JsonElement report = run.Report();
        Assert.Equal(["Title", "tutorial", "@CampaignScreen", "Stage1"], scenes);
        Assert.Equal("success", report.GetProperty("outcome").GetString());
        Assert.Equal(2, report.GetProperty("prefs").GetProperty(PrefKeys.lvl).GetInt32());
        // "scene" is where the run began and "endScene" where it stopped, so the two differ here
        // although the run was a success.
        Assert.Equal("Title", report.GetProperty("scene").GetString());
        Assert.Equal("Stage1", report.GetProperty("endScene").GetString());
        JsonElement script = report.GetProperty("script");
        Assert.Equal(JsonValueKind.Null, script.GetProperty("failed").ValueKind);
        Assert.Equal(script.GetProperty("steps").GetInt32(), script.GetProperty("done").GetInt32());
    }

    [Fact]
    public void The_pause_button_freezes_the_level_behind_its_panel_and_resume_lets_it_go_on()
    {
        using var run = new ScriptedRun("pause-and-resume.txt", scene: "Stage1", autopilot: true);
        int frozenFrames = 0;

        run.Run(() =>
        {
            // Counts a frame when the time scale is zero and the panel is present; either one
            // alone would not show a freeze behind the panel.
            if (run.Engine.Clock.TimeScale == 0f && run.Engine.Scenes.Find("Pause") is not null)
            {
                frozenFrames++;
            }
        });

        Assert.Null(run.Runner.Failure);
        // The panel stood for the script's one-second look.
        Assert.InRange(frozenFrames, 60, 70);
        // After the resume both signs must be gone, and the level must be the same one, neither
        // left nor replaced.
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
        Assert.Null(run.Engine.Scenes.Find("Pause"));
        Assert.Equal("Stage1", run.Engine.Scenes.Active!.Name);
    }

    [Fact]
    public void A_run_started_at_the_campaign_screen_goes_back_to_the_title_on_the_back_key()
    {
        using var run = new ScriptedRun("back-key-to-title.txt", scene: SceneContract.CampaignScreen);

        JsonElement report = run.Run().Report();

        Assert.Equal(JsonValueKind.Null, report.GetProperty("script").GetProperty("failed").ValueKind);
        Assert.Equal("Title", report.GetProperty("endScene").GetString());
    }

    [Fact]
    public void Abort_on_the_pause_panel_returns_to_the_campaign_screen()
    {
        using var run = new ScriptedRun("abort-to-campaign.txt", scene: "Stage1", autopilot: true);

        JsonElement report = run.Run().Report();

        Assert.Equal(JsonValueKind.Null, report.GetProperty("script").GetProperty("failed").ValueKind);
        Assert.Equal("Stage1", report.GetProperty("scene").GetString());
        Assert.Equal(SceneContract.CampaignScreen, report.GetProperty("endScene").GetString());
        // Leaving through the pause panel must also undo its freeze, or the campaign screen would
        // be left with a stopped clock.
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
    }
}
