using System.Diagnostics;
using Tiltstrike.BoardService.Hosting;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Desktop;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Hosting.Scripting;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike;

/// <summary>Wires the engine, the game and a host together for one run.</summary>
internal static class Launcher
{
    /// <summary>Longest frame the game is told about; a stall (a debugger, a dragged window) is not one huge step.</summary>
    private const float LongestFrame = 0.25f;

    /// <summary>Exit code of a run whose script failed a step.</summary>
    public const int ScriptFailed = 3;

    /// <summary>Exit code of a command line (or a script it names) that was refused before the run.</summary>
    public const int Refused = 2;

    public static int Run(RunSettings settings)
    {
        Script? script = null;
        if (settings.Script is { } scriptFile)
        {
            try
            {
                script = Script.Load(scriptFile);
            }
            catch (ScriptFormatException error)
            {
                Console.Error.WriteLine("Tiltstrike: " + error.Message);
                return Refused;
            }
        }
        Recording? recording = null;
        if (settings.Replay is { } replayFile)
        {
            recording = LoadReplay(replayFile, script is not null, out string? refusal);
            if (recording is null)
            {
                Console.Error.WriteLine("Tiltstrike: " + refusal);
                return Refused;
            }
            // The run starts where the recorded one did, flown the same way.
            settings = settings with { Scene = recording.Start.Scene, Autopilot = recording.Start.Autopilot };
        }
        string dataFolder = Session.ResolveDataFolder(settings);
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = EngineOptions.ShippedAssets,
            DataFolder = dataFolder,
            Seed = settings.Seed,
            ForceOffline = settings.Offline,
            EchoLog = true,
            ComponentAssemblies = [typeof(Tiltstrike.Game.Flow.uihandle).Assembly],
        });
        if (settings.Ads is { } ads)
        {
            Adverts adverts = Adverts.Of(engine);
            adverts.Use(adverts.Settings with { Outcome = ads });
        }
        using var quitSignals = new QuitSignals(engine);
        LoopbackBoard? board = LocalBoard.StartIfLocal(engine, settings.Offline, dataFolder);
        try
        {
            var session = new Session(engine, settings);
            Tiltstrike.Game.GameSession.Prepare(session);
            if (script is not null)
            {
                session.Play(script);
            }
            if (recording is not null)
            {
                session.PlayRecording(recording);
            }
            session.Begin();
            if (settings.Headless)
            {
                if (settings.Screenshot is { } shot)
                {
                    engine.Log.Warning($"--screenshot {shot} is ignored: a headless run draws nothing to take a picture of");
                }
                session.RunHeadless();
            }
            else if (!RunWindowed(engine, session, settings, dataFolder))
            {
                return 1;
            }
            engine.Preferences.SaveIfDirty();
            if (settings.Report)
            {
                using Stream stdout = Console.OpenStandardOutput();
                session.WriteReport(stdout);
            }
            return session.StartFailed ? 1 : session.Script?.Failure is null ? 0 : ScriptFailed;
        }
        finally
        {
            LocalBoard.Stop(engine, board);
        }
    }

    private static Recording? LoadReplay(string file, bool withScript, out string? refusal)
    {
        refusal = null;
        if (withScript)
        {
            refusal = "--replay plays a recorded run's own input, so it cannot be used with --script";
            return null;
        }
        try
        {
            Recording recording = RecordingFile.Load(file);
            if (recording.Start.GameVersion != Tiltstrike.Game.Replays.RunRecords.GameVersion)
            {
                refusal = $"{file}: recorded by game version {recording.Start.GameVersion}; this is version {Tiltstrike.Game.Replays.RunRecords.GameVersion}, which may not play it the same";
                return null;
            }
            return recording;
        }
        catch (ReplayFormatException error)
        {
            refusal = error.Message;
            return null;
        }
    }

    /// <summary>
    /// One frame of the window. A watched playback may be paused (the picture stays and the keys are still
    /// read) or sped up (several recorded frames, only the last drawn); false once the run should stop.
    /// </summary>
    private static bool RunWindowFrame(Engine engine, Session session, DesktopBackend backend, float delta)
    {
        Replays replays = engine.Replays;
        if (replays.Playing is { Started: true, Paused: true })
        {
            backend.PollInput(engine);
            replays.ReadViewer();
            backend.Draw(engine);
            return true;
        }
        int frames = replays.Playing is { Started: true } playing ? playing.Speed : 1;
        try
        {
            for (int i = 0; i < frames; i++)
            {
                replays.SkipDraw = i < frames - 1;
                if (!session.Step(delta))
                {
                    return false;
                }
            }
            return true;
        }
        finally
        {
            replays.SkipDraw = false;
        }
    }

    /// <summary>Runs frames of real length in a window until the run stops or the window closes; false when no window opens.</summary>
    private static bool RunWindowed(Engine engine, Session session, RunSettings settings, string dataFolder)
    {
        var desktop = new DesktopSettings
        {
            Fullscreen = settings.Fullscreen,
            DisplayFromCommandLine = settings.Fullscreen || settings.Windowed,
            ScreenshotAtExit = settings.Screenshot,
            ScreenshotFolder = dataFolder,
            // The same test as the session's own, made while the frame is drawn, so its picture can be kept.
            IsLastFrame = () => engine.QuitRequested || session.Script is { Finished: true } || (settings.Seconds is { } limit && engine.Clock.RealTimePrecise >= limit - 1e-9),
        };
        DesktopBackend? backend = DesktopBackend.Open(engine, desktop, out string? problem);
        if (backend is null)
        {
            engine.Log.Error($"Cannot start the game in a window: {problem}; run with --headless to play without one");
            return false;
        }
        using (backend)
        {
            engine.Backend = backend;
            session.AddReportSection(backend.WriteReport);
            if (session.Script is { } runner)
            {
                backend.DeviceFeed = runner.Advance;
                runner.Capture = backend;
            }
            var clock = Stopwatch.StartNew();
            double last = 0d;
            float delta = 1f / 60f;
            while (!backend.CloseRequested && RunWindowFrame(engine, session, backend, delta))
            {
                double now = clock.Elapsed.TotalSeconds;
                delta = Math.Clamp((float)(now - last), 0f, LongestFrame);
                last = now;
            }
            if (backend.CloseRequested)
            {
                session.Script?.Interrupt("the window was closed before this step was done");
            }
            engine.Backend = null;
        }
        return true;
    }
}
