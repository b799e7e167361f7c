using System.Diagnostics;
using System.Globalization;
using Tiltstrike.Game;
using Tiltstrike.Game.Replays;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.BoardService.Proofs;

/// <summary>
/// Plays a recording back through the game's own engine, headless, as `--replay` does, and says whether it
/// came to the recorded end, to the bit, and with how many kills. The engine has no data folder, so it
/// writes no file anywhere, and no board address, so nothing it plays can send a request.
/// </summary>
internal static class Playthrough
{
    /// <summary>Frames a playback may run beyond the recorded ones (the load of its scene) before it counts as lost.</summary>
    private const int SpareFrames = 4;

    public static ProofVerdict Run(Recording recording, string assetsFolder, TimeSpan limit, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = assetsFolder,
            Seed = recording.Start.Seed,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        engine.SetService(new LeaderboardSettings("", "", ""));
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = recording.Start.Autopilot, Scene = recording.Start.Scene });
        GameSession.Prepare(session);
        Playback playback = engine.Replays.Play(recording);
        for (long frame = 0; !playback.Finished; frame++)
        {
            cancel.ThrowIfCancellationRequested();
            if (clock.Elapsed > limit)
            {
                return ProofVerdict.Refused(StatusCodes.Status422UnprocessableEntity,
                    $"the recording could not be played back within the board's {limit.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s ({playback.FramesPlayed} of {recording.FrameCount} frames played)");
            }
            if (frame > recording.FrameCount + SpareFrames)
            {
                return ProofVerdict.Refused(StatusCodes.Status422UnprocessableEntity, "the recording's scene never began to play");
            }
            engine.RunFrame(1f / 60f);
        }
        return Judge(playback);
    }

    private static ProofVerdict Judge(Playback playback)
    {
        if (playback.Problem is { } problem)
        {
            return ProofVerdict.Refused(StatusCodes.Status400BadRequest, "the recording cannot be played: " + problem);
        }
        if (playback.DivergedAtStep is { } step)
        {
            return ProofVerdict.Refused(StatusCodes.Status422UnprocessableEntity, $"the playback leaves the recording at physics step {step}");
        }
        if (playback.EndDifference is { } difference)
        {
            return ProofVerdict.Refused(StatusCodes.Status422UnprocessableEntity, "the playback ends otherwise than the recording claims: " + difference);
        }
        double kills = playback.Reached?.Figure(RunRecords.Kills) ?? -1d;
        return kills is >= 0 and <= int.MaxValue && kills == Math.Floor(kills)
            ? ProofVerdict.Reached((int)kills)
            : ProofVerdict.Refused(StatusCodes.Status422UnprocessableEntity, "the playback ends with no kill count");
    }
}
