/*
 * Lays out a healthy set of assets and saved data in a temporary folder, damages one file and then
 * goes through a start: engine, controls, loading screens, ad settings, a short headless session
 * and a level load. Cases supplies the path, the content and the expected log text for each run.
 * Afterwards the preferences are opened again from disk to show that saved values survived. A
 * separate test keeps the built-in controls in step with the shipped input map.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Packages.LoadingScreen;
using Tiltstrike.Platform.Storage;

namespace Tiltstrike.Platform.Tests.Robustness;

/// <summary>
/// Damaged files a player's machine may hold where the game reads at start. Each case runs a start-up in
/// this process (so none may end it), gives exactly one log line naming the file, and loses no saved value.
/// </summary>
public sealed class HostileFilesTests : IDisposable
{
    /// <summary>A directory in the file's place.</summary>
    private const string Folder = "<folder>";

    /// <summary>
    /// Holds the two values checked after every run. Some cases build on it, with a byte order mark
    /// in front or a broken entry added, so those values must survive that as well.
    /// </summary>
    private const string SavedRecord = """{ "format": 1, "values": { "lvl": { "int": 3 }, "player": { "string": "Ace=7f" } } }""";

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no case sees another's files.
    /// </summary>
    private readonly TempFolder _root = new("tiltstrike-hostile-");

    /// <summary>
    /// Each row is a path, its content and a part of the expected log line. Null means that the
    /// start must stay silent: a byte order mark, a half-written temporary file and a folder in
    /// place of the lock are no cause for a warning. 1e39 is valid JSON but too large for a float,
    /// whose limit is about 3.4e38. The "Kills" row breaks a single entry, and its neighbours must
    /// still load.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "assets/build.json", "[\"Title\"]", "expected { \"scenes\"" },
        { "assets/build.json", "{ \"scenes\": [\"Title\",", "invalid JSON" },
        { "assets/build.json", "{ \"scenes\": [1, 2] }", "expected scene names" },
        { "assets/build.json", Folder, "cannot be read" },
        { "assets/input-map.json", Folder, "built-in default controls" },
        { "assets/input-map.json", "{ \"buttons\": ", "built-in default controls" },
        { "assets/input-map.json", "[]", "built-in default controls" },
        { "assets/input-map.json", "{ \"keys\": { \"NoSuchKey\": [\"pad:A\"] } }", "built-in default controls" },
        { "assets/loading-screens.json", "[]", "cannot be read" },
        { "assets/loading-screens.json", "{ \"scenes\": [ 7 ] }", "cannot be read" },
        { "assets/loading-screens.json", Folder, "cannot be read" },
        { "assets/settings.json", "\u0000\u00ff", "cannot be read" },
        { "assets/settings.json", "[]", "has no \"ads\"" },
        { "assets/settings.json", Folder, "no settings.json" },
        { "assets/scenes/Level.json", "{ \"objects\": [ { \"name\": \"Logo\", \"position\": [0, 0, 1e39] } ] }", "beyond the range" },
        { "assets/scenes/Level.json", Folder, "Scene not loaded" },
        { "assets/templates/Rock.json", "{ \"name\": 5 }", "Rock.json" },
        { "assets/templates/Rock.json", Folder, "Rock.json" },
        { "data/preferences.json", "\uFEFF" + SavedRecord, null },
        { "data/preferences.json", SavedRecord.Replace("\"values\": {", "\"values\": { \"Kills\": { \"int\": \"lots\" },", StringComparison.Ordinal), "\"Kills\"" },
        { "data/preferences.json.tmp", "{ \"format\": 1, \"val", null },
        { "data/tiltstrike.log", Folder, "tiltstrike.log cannot be written" },
        { "data/tiltstrike.lock", Folder, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_start_up_file_costs_one_line_and_no_saved_value(string path, string content, string? expectedLine)
    {
        // The whole healthy set is written first, so that the file damaged afterwards is the sole
        // cause of a problem line.
        Write("assets/build.json", """{ "scenes": ["Title"] }""");
        Write("assets/scenes/Title.json", """{ "name": "Title", "objects": [ { "name": "Logo" } ] }""");
        Write("assets/scenes/Level.json", """{ "name": "Level", "objects": [ { "name": "Rock", "template": "Rock" } ] }""");
        Write("assets/templates/Rock.json", """{ "name": "Rock", "components": { "BoxCollider": {} } }""");
        Write("assets/input-map.json", """{ "format": 1, "buttons": { "Fire3": ["key:Space"] } }""");
        Write("assets/loading-screens.json", """{ "scenes": [ { "scene": "Title", "title": "TITLE" } ] }""");
        Write("assets/settings.json", """{ "ads": { "gameId": "test" } }""");
        Write("data/preferences.json", SavedRecord);
        // Has to come last, because it replaces the healthy file at the same path, if there is
        // one.
        Write(path, content);
        var options = new EngineOptions { AssetsFolder = _root.Combine("assets"), DataFolder = _root.Combine("data") };

        InputMapConfig controls;
        // The engine is disposed at the end of this block, before the preferences are opened
        // again, so whatever it writes on closing is on disk by then.
        using (var engine = new Engine(options))
        {
            controls = InputMapConfig.LoadOrBuiltIn(Path.Combine(options.AssetsFolder, InputMapConfig.FileName), engine.Log);
            // The results of this call and the next are dropped; what counts is that they do not
            // throw and what they log.
            LoadingScreenList.Read(options.AssetsFolder, engine.Log);
            AdSettings.Read(options.AssetsFolder, engine.Log);
            var session = new Session(engine, new RunSettings { Headless = true, Seconds = 0.25, Scene = "Title" });
            session.Begin();
            session.RunHeadless();
            // The title is the start; the level behind it is where scenes and templates are read in play.
            engine.Scenes.Load("Level");
            // One more frame after the load, so that trouble with the level or its template is
            // logged before the lines are collected.
            session.Step(1f / 60f);

            LogLine[] problems = engine.Log.Lines.Where(l => l.Level != LogLevel.Info).ToArray();
            if (expectedLine is null)
            {
                Assert.Empty(problems);
            }
            else
            {
                LogLine line = Assert.Single(problems);
                // The line must name the damaged file itself, besides giving the reason.
                Assert.Contains(Path.GetFileName(path), line.Text);
                Assert.Contains(expectedLine, line.Text);
            }
            Assert.Equal(3, engine.Preferences.GetInt("lvl"));
            Assert.Equal("Ace=7f", engine.Preferences.GetString("player"));
            // Writes a new value after the damage was met. In the case where "Kills" was
            // unreadable, this also shows that a good value can take its place.
            engine.Preferences.SetInt("Kills", 12);
        }

        // Whatever was wrong, the player's controls still work and the record on disk is whole.
        Assert.Contains("Fire3", controls.Buttons.Keys);
        // A new store reads from disk, so the values below cannot come from the engine's memory.
        var reopened = new PreferenceStore(_root.Combine("data", "preferences.json"), new Log());
        Assert.Equal(3, reopened.GetInt("lvl"));
        Assert.Equal("Ace=7f", reopened.GetString("player"));
        Assert.Equal(12, reopened.GetInt("Kills"));
    }

    [Fact]
    public void The_built_in_default_controls_are_the_shipped_input_map()
    {
        InputMapConfig builtIn = InputMapConfig.BuiltIn();
        InputMapConfig shipped = InputMapConfig.Load(Path.Combine(RepositoryRoot.Assets, InputMapConfig.FileName));

        // Sorted, because the order of the names carries no meaning. The names are compared here,
        // not the keys bound to them.
        Assert.Equal(shipped.Buttons.Keys.Order(), builtIn.Buttons.Keys.Order());
        // Rules out a match between two empty maps.
        Assert.Contains("Fire2", builtIn.Buttons.Keys);
        Assert.Equal(shipped.JoystickButtons, builtIn.JoystickButtons);
    }

    private void Write(string path, string content)
    {
        string full = _root.Combine(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A folder cannot be created where a file of that name exists. For a Folder case such as
        // assets/settings.json, the healthy file therefore has to go first.
        if (File.Exists(full))
        {
            File.Delete(full);
        }
        if (content == Folder)
        {
            Directory.CreateDirectory(full);
        }
        else
        {
            File.WriteAllText(full, content);
        }
    }

    public void Dispose() => _root.Dispose();
}
