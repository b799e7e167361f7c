/*
 * Checks which recordings remain in the data folder after several flights, and that watching one
 * leaves the saved preferences alone. Fly runs an autopiloted Endless session for a set time on a
 * new engine, so successive flights share nothing but the folder. The tests then load the kept
 * files from disk and compare them.
 */
using Tiltstrike.Game.Replays;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>The data folder keeps the last run and the best run of each scene; watching one saves nothing.</summary>
public class KeptRunsTests
{
    [Fact]
    public void A_weaker_endless_run_becomes_the_last_but_leaves_the_best_in_place()
    {
        using var data = new TempFolder("kept-runs");
        Fly(data.Path, seconds: 40);
        // The shorter flight must come second: in the other order the longer one would be both
        // last and best.
        Fly(data.Path, seconds: 12);

        string folder = data.Combine(Platform.Replays.Replays.Folder);
        Recording best = RecordingFile.Load(Path.Combine(folder, "best-Endless" + RecordingFile.Extension));
        Recording last = RecordingFile.Load(Path.Combine(folder, Platform.Replays.Replays.LastFile));
        Assert.True(best.End.Figure(RunRecords.Kills) > last.End.Figure(RunRecords.Kills), $"best {best.End.Figure(RunRecords.Kills)} kills, last {last.End.Figure(RunRecords.Kills)}");
        // The lengths tell which flight each file holds: over 39 s can only be the first, under 13
        // s only the second.
        Assert.True(best.Seconds > 39 && last.Seconds < 13);
        Assert.Equal(RunRecords.GameVersion, best.Start.GameVersion);
    }

    [Fact]
    public void Watching_a_run_in_the_player_data_folder_changes_none_of_the_player_preferences()
    {
        using var data = new TempFolder("kept-runs");
        Fly(data.Path, seconds: 6);
        string preferences = data.Combine("preferences.json");
        Recording last = RecordingFile.Load(data.Combine(Platform.Replays.Replays.Folder, Platform.Replays.Replays.LastFile));

        Engine engine = NewEngine(data.Path);
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = last.Start.Scene });
        GameSession.Prepare(session);
        engine.Preferences.SetInt("lvl", 5);
        // Saved before the text is read, so the file exists with a known value and nothing is left
        // waiting to be written.
        engine.Preferences.SaveIfDirty();
        string before = File.ReadAllText(preferences);
        // Takes the place of Begin: the session plays the recording instead of starting a flight
        // of its own.
        Playback playback = session.PlayRecording(last);
        session.RunHeadless();
        // Disposed before the file is read again, so that a write made while the engine closes
        // would also show.
        engine.Dispose();

        // Shows that the recording really played through; an unchanged file would prove nothing if
        // it had not.
        Assert.True(playback.Matched);
        Assert.Equal(before, File.ReadAllText(preferences));
    }

    private static void Fly(string data, float seconds)
    {
        using Engine engine = NewEngine(data);
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = "Endless", Seconds = seconds });
        GameSession.Prepare(session);
        session.Begin();
        session.RunHeadless();
    }

    private static Engine NewEngine(string data) => new(new EngineOptions
    {
        AssetsFolder = RepositoryRoot.Assets,
        DataFolder = data,
        ComponentAssemblies = [typeof(GameSession).Assembly],
    });
}
