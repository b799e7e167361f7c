/*
 * Adds a "replay" object to the JSON report from the state of the engine's playback, and adds
 * nothing when no recording is being played. The caller must have a JSON object open on the
 * writer, since a named property is written into it.
 */
using System.Text.Json;

namespace Tiltstrike.Platform.Hosting;

/// <summary>The "replay" part of a run report: how far the playback went and whether it kept to the recording.</summary>
internal static class ReplayReport
{
    public static void Write(Utf8JsonWriter json, Engine engine)
    {
        if (engine.Replays.Playing is not { } playback)
        {
            return;
        }
        json.WriteStartObject("replay");
        json.WriteString("scene", playback.Recording.Start.Scene);
        json.WriteNumber("frames", playback.FramesPlayed);
        json.WriteNumber("recordedFrames", playback.Recording.FrameCount);
        json.WriteNumber("steps", playback.StepsPlayed);
        json.WriteNumber("recordedSteps", playback.Recording.StepCount);
        json.WriteBoolean("finished", playback.Finished);
        json.WriteBoolean("matched", playback.Matched);
        // These keys are written even without a value, so a reader sees null rather than a missing
        // key.
        WriteOrNull(json, "divergedAtStep", playback.DivergedAtStep);
        WriteOrNull(json, "endDifference", playback.EndDifference);
        WriteOrNull(json, "problem", playback.Problem);
        json.WriteString("recordedOutcome", playback.Recording.End.Outcome);
        json.WriteEndObject();
    }

    private static void WriteOrNull(Utf8JsonWriter json, string name, long? value)
    {
        // Only a missing number becomes null; zero is written as 0, so a divergence at step 0
        // still shows.
        if (value is { } v)
        {
            json.WriteNumber(name, v);
        }
        else
        {
            json.WriteNull(name);
        }
    }

    private static void WriteOrNull(Utf8JsonWriter json, string name, string? value)
    {
        // An empty string is written as "", distinct from null.
        if (value is null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }
}
