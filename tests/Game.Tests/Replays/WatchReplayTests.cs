using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Replays;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>WATCH REPLAY on the success panel plays the run just flown, then opens the campaign screen.</summary>
public class WatchReplayTests
{
    [Fact]
    public void Watching_the_won_run_plays_it_to_the_panel_and_then_opens_the_campaign()
    {
        using var level = new ShippedLevel("Stage1");
        LevelOutcome outcome = LevelOutcome.Of(level.Engine);
        for (int frame = 0; frame < 60 * 280 && outcome.Value == LevelOutcome.Running; frame++)
        {
            level.Run(1);
        }
        Assert.Equal(LevelOutcome.Succeeded, outcome.Value);
        level.Run(30);

        Assert.True(Hud.Click(level.Engine, "WatchReplay"), "the success panel has no WATCH REPLAY button to press");
        Playback playback = level.Engine.Replays.Playing!;
        level.Run(2);
        bool panelHiddenDuringPlayback = level.Engine.Scenes.Find("Success") is null;
        level.RunSeconds(280f);

        Assert.True(panelHiddenDuringPlayback);
        Assert.True(playback.Matched, $"diverged at {playback.DivergedAtStep}, end {playback.EndDifference}, problem {playback.Problem}");
        Assert.Equal(LevelOutcome.Succeeded, playback.Reached!.Outcome);
        Assert.Null(level.Engine.Replays.Playing);
        Assert.Equal(SceneContract.CampaignScreen, level.Engine.Scenes.Active?.Name);
    }
}
