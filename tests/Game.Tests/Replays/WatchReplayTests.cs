/*
 * Lets the autopilot win the first level, then presses WATCH REPLAY on the success panel. In one
 * test the recording is still there: the panel goes away, the playback matches the run and the
 * campaign screen follows. In the other the recording has been finished and disposed beforehand,
 * so the press starts nothing, disables the button, changes its label and writes a log line.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Replays;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>WATCH REPLAY on the success panel plays the run just flown, then opens the campaign screen; with nothing to play it says so.</summary>
public class WatchReplayTests
{
    [Fact]
    public void Watching_the_won_run_plays_it_to_the_panel_and_then_opens_the_campaign()
    {
        using var level = new ShippedLevel("Stage1");
        LevelOutcome outcome = LevelOutcome.Of(level.Engine);
        // The loop stops after 16,800 frames at the latest; a level still running then fails the
        // outcome check below.
        for (int frame = 0; frame < 60 * 280 && outcome.Value == LevelOutcome.Running; frame++)
        {
            level.Run(1);
        }
        Assert.Equal(LevelOutcome.Succeeded, outcome.Value);
        level.Run(30);

        Assert.True(Hud.Click(level.Engine, "WatchReplay"), "the success panel has no WATCH REPLAY button to press");
        // The playback is held from here because Playing is null again once it has ended, and its
        // result is read after that.
        Playback playback = level.Engine.Replays.Playing!;
        level.Run(2);
        // The panel is looked up while the playback is under way, since the later frames run past
        // its end.
        bool panelHiddenDuringPlayback = level.Engine.Scenes.Find("Success") is null;
        level.RunSeconds(280f);

        Assert.True(panelHiddenDuringPlayback);
        Assert.True(playback.Matched, $"diverged at {playback.DivergedAtStep}, end {playback.EndDifference}, problem {playback.Problem}");
        Assert.Equal(LevelOutcome.Succeeded, playback.Reached!.Outcome);
        Assert.Null(level.Engine.Replays.Playing);
        Assert.Equal(SceneContract.CampaignScreen, level.Engine.Scenes.Active?.Name);
    }

    [Fact]
    public void With_no_recording_left_to_play_the_button_says_so_and_can_no_longer_be_pressed()
    {
        using var level = new ShippedLevel("Stage1");
        LevelOutcome outcome = LevelOutcome.Of(level.Engine);
        for (int frame = 0; frame < 60 * 280 && outcome.Value == LevelOutcome.Running; frame++)
        {
            level.Run(1);
        }
        Assert.Equal(LevelOutcome.Succeeded, outcome.Value);
        // The run's recording is already ended and kept, as when it reached its size limit.
        level.Engine.Replays.FinishRecording()?.Dispose();

        // The click itself must still succeed: the button is disabled only in answer to the press,
        // not beforehand.
        Assert.True(Hud.Click(level.Engine, "WatchReplay"), "the success panel has no WATCH REPLAY button to press");
        level.Run(2);

        Assert.Null(level.Engine.Replays.Playing);
        HudButton button = Hud.Find<HudButton>(level.Engine, "WatchReplay")!;
        Assert.False(button.interactable);
        Assert.Equal("NO REPLAY", button.Object.FindInChildren<HudText>()!.text);
        Assert.Contains(level.Engine.Log.Lines, line => line.Text == "WATCH REPLAY: this run was not recorded, so there is nothing to watch");
    }
}
