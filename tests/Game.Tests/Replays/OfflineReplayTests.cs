using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>A run that went offline for a while replays to the bit, with the offline panel where it was, whatever the network does meanwhile.</summary>
public sealed class OfflineReplayTests
{
    /// <summary>Steps of the script: after this many are done the connection is cut, after this many it is back.</summary>
    private const int CutAfter = 2;
    private const int BackAfter = 5;

    [Fact]
    public void A_run_that_lost_the_connection_and_got_it_back_replays_to_the_same_end_with_the_panel_where_it_was()
    {
        Recording recording;
        int panelFramesFlown = 0;
        using (var run = new ScriptedRun("offline-and-back.txt", scene: SceneContract.EndlessScene, autopilot: true))
        {
            // As the title leaves it for every later scene.
            Netest.Ensure(run.Engine);
            run.Run(() =>
            {
                run.Engine.Network.Override = run.Runner.Done < CutAfter || run.Runner.Done >= BackAfter;
                panelFramesFlown += run.Engine.Scenes.Find("Offline") is null ? 0 : 1;
            });
            Assert.Null(run.Runner.Failure);
            Assert.Equal(1f, run.Engine.Clock.TimeScale);
            recording = run.Engine.Replays.FinishRecording()!;
        }
        Assert.InRange(panelFramesFlown, 2 * 60, 3 * 60);

        (Playback playback, int panelFramesPlayed) = Play(RecordingFile.FromBytes(RecordingFile.ToBytes(recording)));

        Assert.True(playback.Matched, $"diverged at step {playback.DivergedAtStep}, {playback.EndDifference}, {playback.Problem}");
        Assert.Equal(recording.StepCount, playback.StepsPlayed);
        Assert.Equal(panelFramesFlown, panelFramesPlayed);
    }

    /// <summary>Plays the recording on a machine that is offline all along: only the recorded readings may count.</summary>
    private static (Playback Playback, int PanelFrames) Play(Recording recording)
    {
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        engine.Network.Override = false;
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = recording.Start.Autopilot, Scene = recording.Start.Scene });
        GameSession.Prepare(session);
        Playback playback = session.PlayRecording(recording);
        int panelFrames = 0;
        while (session.Step(1f / 60f))
        {
            panelFrames += engine.Scenes.Find("Offline") is null ? 0 : 1;
        }
        return (playback, panelFrames);
    }
}
