/*
 * Records autopilot flights with uneven frame lengths and plays them back on a fresh engine at a
 * steady 60 frames per second. Record and Play do the work for the tests, which compare step
 * counts, kills and end state, send a recording through its byte format, and check that a playback
 * flown without the pilot is reported as diverged. Because the frame lengths differ between the
 * two sides, a match cannot depend on the frames falling alike.
 */
using Tiltstrike.Game.Replays;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>A run recorded at the input model plays back to the same end, frame times and all.</summary>
public class RecordAndReplayTests
{
    [Theory]
    [InlineData("Stage1")]
    [InlineData("Stage2")]
    [InlineData("Stage3")]
    [InlineData("Stage4")]
    [InlineData("Stage5")]
    [InlineData("Endless")]
    public void A_piloted_stretch_with_uneven_frames_replays_to_the_same_end(string scene)
    {
        Recording recording = Record(scene, seconds: 20f);

        Playback playback = Play(recording);

        // A nearly empty recording would match trivially, so the run must have a real length
        // before the match counts.
        Assert.True(recording.StepCount > 500, $"only {recording.StepCount} steps were recorded");
        Assert.True(playback.Finished);
        Assert.Null(playback.Problem);
        Assert.Null(playback.DivergedAtStep);
        Assert.Null(playback.EndDifference);
        Assert.Equal(recording.StepCount, playback.StepsPlayed);
        Assert.Equal(recording.End.Figure(RunRecords.Kills), playback.Reached!.Figure(RunRecords.Kills));
    }

    [Fact]
    public void A_recording_survives_its_file_format_and_still_plays_the_same()
    {
        Recording recording = Record("Stage1", seconds: 8f);

        Recording reread = RecordingFile.FromBytes(RecordingFile.ToBytes(recording));

        Assert.Equal(recording.Frames.ToArray(), reread.Frames.ToArray());
        Assert.True(Play(reread).Matched);
    }

    [Fact]
    public void A_run_that_flies_otherwise_than_recorded_is_named_at_a_step_and_not_passed_as_the_same()
    {
        Recording recording = Record("Stage1", seconds: 10f);

        // Without the pilot that flew it, the recorded input no longer steers the ship the same way.
        Playback playback = Play(recording, autopilotOverride: false);

        // A playback that never diverged has a null step, which becomes 0 here and falls below the
        // range, so the test fails.
        Assert.InRange(playback.DivergedAtStep ?? 0, 1, recording.StepCount);
        Assert.False(playback.Matched);
    }

    /// <summary>
    /// The generator's seed is fixed at 7, so the same scene and length always get the same
    /// sequence of frame times.
    /// </summary>
    internal static Recording Record(string scene, float seconds, bool autopilot = true)
    {
        using var level = new ShippedLevel(scene, autopilot);
        RunUneven(level.Session, seconds, new Random(7));
        return level.Engine.Replays.FinishRecording()!;
    }

    /// <summary>
    /// With no override the pilot setting comes from the recording; passing false changes only that
    /// and keeps the recorded scene.
    /// </summary>
    internal static Playback Play(Recording recording, bool? autopilotOverride = null)
    {
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = autopilotOverride ?? recording.Start.Autopilot, Scene = recording.Start.Scene });
        GameSession.Prepare(session);
        Playback playback = engine.Replays.Play(recording);
        // The cap of 100,000 frames, about 27 minutes of play, ends a playback that never
        // finishes; callers then see it through the returned state.
        for (int frame = 0; !playback.Finished && frame < 100_000; frame++)
        {
            engine.RunFrame(1f / 60f);
        }
        return playback;
    }

    /// <summary>Frames of a window: mostly near 60 per second, now and then a long one.</summary>
    private static void RunUneven(Session session, float seconds, Random frames)
    {
        double elapsed = 0d;
        while (elapsed < seconds)
        {
            // About one frame in ten lasts 0.05 to 0.1 seconds, and the others 0.012 to 0.022.
            float delta = frames.Next(10) == 0 ? 0.05f + (float)frames.NextDouble() * 0.05f : 0.012f + (float)frames.NextDouble() * 0.01f;
            session.Step(delta);
            elapsed += delta;
        }
    }
}
