using System.Diagnostics;
using System.Text.Json;
using Tiltstrike.Platform.Hosting.Scripting;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Storage;

namespace Tiltstrike.Platform.Hosting;

/// <summary>
/// One run of an engine from start scene to stop: counts frames and time, knows when to stop, and writes
/// the run report. Headless and windowed hosts drive it the same way.
/// </summary>
public sealed class Session
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly List<Action<Utf8JsonWriter, Engine>> _reportSections = [];
    private string? _startScene;

    public Session(Engine engine, RunSettings settings)
    {
        Engine = engine;
        Settings = settings;
    }

    public Engine Engine { get; }

    public RunSettings Settings { get; }

    public long Frames { get; private set; }

    /// <summary>True when the start scene did not load, so the run stopped after its first frame.</summary>
    public bool StartFailed { get; private set; }

    /// <summary>The script this run plays, or null.</summary>
    public ScriptRunner? Script { get; private set; }

    /// <summary>The recording this run plays back, or null.</summary>
    public Replays.Playback? Replay { get; private set; }

    /// <summary>What the run has come to; the game sets "success", "fail" or "credits".</summary>
    public Func<string> Outcome { get; set; } = static () => "running";

    /// <summary>Adds properties of the game's own to the report (the writer is inside the report object).</summary>
    public void AddReportSection(Action<Utf8JsonWriter, Engine> section) => _reportSections.Add(section);

    /// <summary>Requests the start scene; it loads at the end of the first frame.</summary>
    public void Begin()
    {
        if (Settings.Scene is { } scene)
        {
            Engine.Scenes.Load(scene);
        }
        else
        {
            Engine.Scenes.Load(0);
        }
    }

    /// <summary>
    /// Plays <paramref name="script"/> in this run, which then ends with the script's last step. A headless
    /// run gets the script's devices here; a window's host feeds the runner from its own.
    /// </summary>
    public ScriptRunner Play(Script script)
    {
        Script = new ScriptRunner(Engine, script);
        if (Settings.Headless)
        {
            Engine.Backend = new ScriptedHeadlessInput(Engine, Script);
        }
        return Script;
    }

    /// <summary>Plays <paramref name="recording"/> back in this run, which then ends with its last frame (or when a viewer leaves).</summary>
    public Replays.Playback PlayRecording(Replays.Recording recording)
    {
        Replay = Engine.Replays.Play(recording);
        AddReportSection(ReplayReport.Write);
        return Replay;
    }

    /// <summary>Runs one frame; false once the run should stop.</summary>
    public bool Step(float unscaledDeltaSeconds)
    {
        if (Settings.Headless)
        {
            // Headless frames outrun the network by far: each one waits until a download (or the start it
            // waits on) has moved on, so game time passes alike on a fast machine and a loaded one.
            Engine.WaitForBackgroundWork(Bundles.BundleService.TimeLimit);
        }
        Engine.RunFrame(unscaledDeltaSeconds);
        Frames++;
        if (Frames == 1 && Engine.Scenes.LastLoadFailed)
        {
            // The start scene's own failure is already in the log; running on would show nothing at all.
            StartFailed = true;
            Engine.Log.Error($"Nothing to run: the start scene {(Settings.Scene is { } name ? $"\"{name}\"" : "at build index 0")} did not load");
            Script?.Interrupt("the start scene did not load, so this step never ran");
            return false;
        }
        // The start scene loads at the end of the first frame.
        _startScene ??= Engine.Scenes.Active?.Name;
        if (Script is { Finished: true })
        {
            return false;
        }
        if (Replay is { } replay && (replay.Finished || Engine.Replays.Viewer is { LeaveRequested: true }))
        {
            return false;
        }
        if (Engine.QuitRequested)
        {
            Script?.Interrupt("the game quit before this step was done");
            return false;
        }
        if (Settings.Seconds is { } limit && Engine.Clock.RealTimePrecise >= limit - 1e-9)
        {
            Script?.Interrupt("the run's --seconds limit came before this step was done");
            return false;
        }
        return true;
    }

    /// <summary>Runs frames of a fixed length until the run stops.</summary>
    public void RunHeadless()
    {
        float delta = 1f / Math.Max(1, Settings.HeadlessFrameRate);
        BoardTraffic board = BoardTraffic.Of(Engine);
        // Headless time runs far ahead of the wall clock. Letting board requests be answered before each
        // frame makes the network as quick as the game's fixed pauses assume, so a run always ends alike.
        do
        {
            board.WaitUntilIdle(BoardTraffic.Timeout);
        }
        while (Step(delta));
    }

    public void WriteReport(Stream output)
    {
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false });
        json.WriteStartObject();
        json.WriteString("scene", _startScene ?? Engine.Scenes.Active?.Name ?? "");
        json.WriteString("endScene", Engine.Scenes.Active?.Name ?? "");
        json.WriteString("outcome", Outcome());
        json.WriteNumber("frames", Frames);
        json.WriteNumber("simSeconds", Math.Round(Engine.Clock.RealTimePrecise, 3));
        json.WriteNumber("wallSeconds", Math.Round(_wall.Elapsed.TotalSeconds, 3));
        json.WriteStartObject("prefs");
        foreach ((string key, object value) in Engine.Preferences.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i:
                    json.WriteNumber(key, i);
                    break;
                case float f when float.IsFinite(f):
                    json.WriteNumber(key, f);
                    break;
                case float f:
                    // JSON has no NaN or infinity; the text keeps the value readable.
                    json.WriteString(key, f.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    json.WriteString(key, (string)value);
                    break;
            }
        }
        json.WriteEndObject();
        json.WriteStartObject("log");
        json.WriteNumber("lines", Engine.Log.LineCount);
        json.WriteNumber("errors", Engine.Log.ErrorCount);
        json.WriteEndObject();
        WriteScript(json);
        foreach (Action<Utf8JsonWriter, Engine> section in _reportSections)
        {
            section(json, Engine);
        }
        json.WriteEndObject();
        json.Flush();
        output.WriteByte((byte)'\n');
    }

    private void WriteScript(Utf8JsonWriter json)
    {
        if (Script is null)
        {
            json.WriteNull("script");
            return;
        }
        json.WriteStartObject("script");
        json.WriteNumber("steps", Script.Script.Steps.Count);
        json.WriteNumber("done", Script.Done);
        if (Script.Failure is { } failure)
        {
            json.WriteString("failed", failure);
        }
        else
        {
            json.WriteNull("failed");
        }
        json.WriteEndObject();
    }

    /// <summary>The data folder a run uses: the one given, else the user's.</summary>
    public static string ResolveDataFolder(RunSettings settings) => settings.DataFolder is { } given ? Path.GetFullPath(given) : DataFolder.Default();
}
