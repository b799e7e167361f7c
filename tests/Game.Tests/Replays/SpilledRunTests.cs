using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Replays;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>With a data folder a run's recording goes to its spill file as it grows; a folder that cannot take it costs the run nothing.</summary>
public class SpilledRunTests
{
    // Long enough for the pilot's frames to fill a few segments.
    private const float Seconds = 30f;

    [Fact]
    public void A_spilled_run_saves_and_plays_back_exactly_as_one_kept_in_memory_and_leaves_no_file()
    {
        using var data = new TempFolder("spilled-run");
        string spill = data.Combine(Platform.Replays.Replays.Folder, Platform.Replays.Replays.SpillFolderName);
        byte[] inMemory;
        using (var level = new ShippedLevel("Endless", seconds: Seconds + 5))
        {
            level.RunSeconds(Seconds);
            using Recording kept = level.Engine.Replays.FinishRecording()!;
            inMemory = RecordingFile.ToBytes(kept);
        }

        using var spilled = new ShippedLevel("Endless", seconds: Seconds + 5, dataFolder: data.Path);
        spilled.RunSeconds(Seconds);
        Assert.NotEmpty(Directory.GetFiles(spill));
        Recording run = spilled.Engine.Replays.FinishRecording()!;

        Assert.True(run.Frames.Spilled);
        Assert.Equal(inMemory, RecordingFile.ToBytes(run));
        Assert.Equal(inMemory, File.ReadAllBytes(data.Combine(Platform.Replays.Replays.Folder, Platform.Replays.Replays.LastFile)));
        Playback playback = spilled.Engine.Replays.Play(run);
        spilled.RunSeconds(Seconds + 1);
        Assert.True(playback.Matched, $"diverged at {playback.DivergedAtStep}, end {playback.EndDifference}, problem {playback.Problem}");
        spilled.Engine.Replays.Stop();
        Assert.Empty(Directory.GetFiles(spill));
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_spill_costs_one_warning_and_the_replay_still_plays()
    {
        using var data = new TempFolder("spilled-run");
        Directory.CreateDirectory(data.Combine(Platform.Replays.Replays.Folder));
        // A file where the spill folder should be: nothing can be made under it, whoever runs the test.
        File.WriteAllText(data.Combine(Platform.Replays.Replays.Folder, Platform.Replays.Replays.SpillFolderName), "");
        Playback playback;
        string endScene;
        // Unflown, the ship is lost within the clock.
        using (var level = new ShippedLevel("Endless", autopilot: false, seconds: 600, dataFolder: data.Path))
        {
            LevelOutcome outcome = LevelOutcome.Of(level.Engine);
            for (int frame = 0; frame < 60 * 300 && outcome.Value == LevelOutcome.Running; frame++)
            {
                level.Run(1);
            }
            Assert.Equal(LevelOutcome.Failed, outcome.Value);
            level.Run(30);

            Assert.True(Hud.Click(level.Engine, "WatchReplay"), "the failure panel has no WATCH REPLAY button to press");
            playback = level.Engine.Replays.Playing!;
            level.RunSeconds(400);
            endScene = level.Engine.Scenes.Active?.Name ?? "";
        }

        Assert.False(playback.Recording.Frames.Spilled);
        Assert.True(playback.Matched, $"diverged at {playback.DivergedAtStep}, end {playback.EndDifference}, problem {playback.Problem}");
        Assert.Equal(SceneContract.CampaignScreen, endScene);
        // The log file keeps every line; the warning names the folder, once for the whole session.
        string warning = Assert.Single(File.ReadAllLines(data.Combine("tiltstrike.log")), line => line.Contains("kept in memory instead", StringComparison.Ordinal));
        Assert.Contains(data.Combine(Platform.Replays.Replays.Folder, Platform.Replays.Replays.SpillFolderName), warning);
    }

    [Fact]
    public void A_score_that_is_never_posted_lets_go_of_the_run_it_would_have_proven()
    {
        using var data = new TempFolder("spilled-run");
        string spill = data.Combine(Platform.Replays.Replays.Folder, Platform.Replays.Replays.SpillFolderName);
        using var run = new FragileRun(dataFolder: data.Path);

        Assert.True(run.RunToDeath(), "the ship outlived the run");
        Assert.True(run.Ship!.Kills > 0, "the pilot died before its first kill, so no score was kept");
        Assert.NotEmpty(Directory.GetFiles(spill));
        // No board answers here: the score stays on the device, and the run taken for its proof is let go.
        run.Session.Step(1f / 60f);
        run.Engine.Replays.FinishRecording()!.Dispose();

        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(spill).Length == 0, TimeSpan.FromSeconds(10)), string.Join(", ", Directory.GetFiles(spill)));
    }
}
