using Tiltstrike.Platform.Replays;

namespace Tiltstrike.BoardService.Tests.Support;

/// <summary>Runs flown by the built-in pilot with the game's shipped scenes, recorded once per test run.</summary>
public static class RecordedRuns
{
    private static readonly Lazy<Recording> s_endless = new(() => Record("Endless", seconds: 40f));
    private static readonly Lazy<Recording> s_stage = new(() => Record("Stage1", seconds: 5f));

    /// <summary>Forty seconds of the endless mode, with a few kills in it.</summary>
    public static Recording Endless => s_endless.Value;

    public static Recording Stage1 => s_stage.Value;

    /// <summary>Ten seconds of the endless mode flown in "OB1" with <paramref name="record"/> as its saved record.</summary>
    public static Recording EndlessInStarter(string record) =>
        Record("Endless", seconds: 10f, new Dictionary<string, string> { [Game.Flow.PrefKeys.ActiveShip] = Game.Flow.PrefKeys.StarterShip, [Game.Flow.PrefKeys.StarterShip] = record });

    public static int Kills(Recording recording) => (int)recording.End.Figure(Game.Replays.RunRecords.Kills)!.Value;

    /// <summary>The recording as another program would write it: the same frames under another start or end.</summary>
    public static byte[] Rewritten(Recording recording, RunStart? start = null, RunEnd? end = null) =>
        RecordingFile.ToBytes(new Recording(start ?? recording.Start, end ?? recording.End, recording.Frames.ToArray(), recording.FrameCount, recording.StepCount, recording.Track));

    private static Recording Record(string scene, float seconds, IReadOnlyDictionary<string, string>? preferences = null)
    {
        using var level = new ShippedLevel(scene);
        // Set before the first frame, at whose end the scene loads and the recording takes its start.
        foreach ((string key, string value) in preferences ?? new Dictionary<string, string>())
        {
            level.Engine.Preferences.SetString(key, value);
        }
        level.RunSeconds(seconds);
        return level.Engine.Replays.FinishRecording()!;
    }
}
