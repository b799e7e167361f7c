/*
 * Flies an autopilot run until the ship is lost and keeps its recording and the analytics lines it
 * produced. It then plays that recording on a second engine with its own sink and a test board
 * attached. The flown run's lines must contain a failure event, while the playback must match the
 * run yet leave both sink and board empty.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Leaderboard;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Packages.Analytics;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>A playback is a run already flown: it tells the analytics nothing and posts nothing to the board.</summary>
public sealed class QuietPlaybackTests
{
    [Fact]
    public void A_lost_endless_run_played_back_sends_no_events_and_posts_no_score()
    {
        Recording recording;
        IReadOnlyList<string> flownEvents;
        using (var run = new FragileRun(engine => engine.Preferences.SetString(PrefKeys.player, EntryName.Build("Ann", "pw"))))
        {
            Assert.True(run.RunToDeath(), "the ship outlived the run");
            run.Session.Step(1f / 60f);
            // The events and the recording are both taken inside the using block, because the run
            // is disposed at its end.
            flownEvents = ((MemoryAnalyticsSink)GameAnalytics.Of(run.Engine).Sink).Lines;
            recording = run.Engine.Replays.FinishRecording()!;
        }
        using var board = new TestBoard();
        using var engine = new Engine(new EngineOptions { AssetsFolder = RepositoryRoot.Assets, ComponentAssemblies = [typeof(GameSession).Assembly] });
        board.Serve(engine);
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = "Endless" });
        GameSession.Prepare(session);

        Playback playback = engine.Replays.Play(recording);
        while (!playback.Finished)
        {
            engine.RunFrame(1f / 60f);
        }
        // A post could still be under way when the playback finishes, so an empty board means
        // something only once the traffic is idle.
        Assert.True(BoardTraffic.Of(engine).WaitUntilIdle(TimeSpan.FromSeconds(10)));

        Assert.True(playback.Matched, playback.EndDifference ?? $"diverged at {playback.DivergedAtStep}");
        // This proves that losing a run does produce events, so the empty sink below shows a
        // silent playback.
        Assert.Contains(flownEvents, e => e.Contains("level_fail", StringComparison.Ordinal));
        Assert.Empty(((MemoryAnalyticsSink)GameAnalytics.Of(engine).Sink).Lines);
        Assert.Empty(board.Entries());
    }
}
