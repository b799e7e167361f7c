using System.Diagnostics;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Desktop;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Hosting.Scripting;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike;

/// <summary>Wires the engine, the game and a host together for one run.</summary>
internal static class Launcher
{
    /// <summary>Longest frame the game is told about; a stall (a debugger, a dragged window) is not one huge step.</summary>
    private const float LongestFrame = 0.25f;

    /// <summary>Length the first frame is given, before any has been timed.</summary>
    private const float FirstFrame = 1f / 60f;

    /// <summary>Exit code of a run whose script failed a step.</summary>
    public const int ScriptFailed = 3;

    /// <summary>Exit code of a command line (or a script it names) that was refused before the run.</summary>
    public const int Refused = 2;

    public static int Run(RunSettings settings)
    {
        var phases = new StartupPhases();
        phases.Mark("runtime");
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
        if (settings.Headless)
        {
            return RunPrepared(Prepare(settings, dataFolder, script, recording, phases), window: null, phases);
        }
        // Opening the window and making the engine each take a good part of the start: they run side by side.
        Task<Prepared> preparing = OnOwnThread(() => Prepare(settings, dataFolder, script, recording, phases));
        DesktopWindow? window = DesktopBackend.OpenWindow(DesktopFor(settings, dataFolder), out string? problem);
        phases.Mark("window");
        Prepared prepared;
        try
        {
            prepared = preparing.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        if (window is null)
        {
            using (prepared)
            {
                prepared.Engine.Log.Error($"Cannot start the game in a window: {problem}; run with --headless to play without one");
            }
            return 1;
        }
        return RunPrepared(prepared, window, phases);
    }

    /// <summary>
    /// Runs <paramref name="make"/> on a thread of its own: the thread pool's first task costs its caller 5-10 ms
    /// of setting the pool up, which the main thread would pay before the window could start opening.
    /// </summary>
    private static Task<T> OnOwnThread<T>(Func<T> make)
    {
        var made = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                made.SetResult(make());
            }
            catch (Exception error)
            {
                made.SetException(error);
            }
        })
        {
            IsBackground = true,
            Name = "Engine start",
        };
        thread.Start();
        return made.Task;
    }

    /// <summary>The engine with the game wired in and the start scene asked for; any thread.</summary>
    private static Prepared Prepare(RunSettings settings, string dataFolder, Script? script, Recording? recording, StartupPhases phases)
    {
        // The thread pool is set up by its first task: here, beside the window opening, not in the window's first frame.
        ThreadPool.UnsafeQueueUserWorkItem(_ => phases.ReadLaunch(), null);
        if (!settings.Headless)
        {
            StartupProfile.Begin(dataFolder);
        }
        var engine = new Engine(new EngineOptions
        {
            AssetsFolder = EngineOptions.ShippedAssets,
            DataFolder = dataFolder,
            Seed = settings.Seed,
            ForceOffline = settings.Offline,
            EchoLog = true,
            ComponentAssemblies = [typeof(Tiltstrike.Game.Flow.uihandle).Assembly],
        });
        try
        {
            if (settings.Ads is { } ads)
            {
                Adverts adverts = Adverts.Of(engine);
                adverts.Use(adverts.Settings with { Outcome = ads });
            }
            var quitSignals = new QuitSignals(engine);
            // A window's title does not need the board: its start waits until the title is on screen.
            LocalBoard? board = settings.Headless ? LocalBoard.StartIfLocal(engine, settings.Offline, dataFolder) : LocalBoard.PrepareIfLocal(engine, settings.Offline, dataFolder);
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
            phases.Mark("engine");
            // A plain start's first frame draws nothing anyway (the title loads at its end): run it here, beside
            // the window being opened, so the window's first frame is the title's.
            bool running = true;
            if (!settings.Headless && settings.Scene is null && script is null && recording is null)
            {
                running = session.Step(FirstFrame);
                phases.Mark("title loaded");
            }
            DesktopPreload? preload = null;
            if (!settings.Headless)
            {
                preload = DesktopPreload.Read(engine);
                phases.Mark("preload");
            }
            return new Prepared(engine, session, quitSignals, board) { Running = running, Preload = preload };
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    private static int RunPrepared(Prepared prepared, DesktopWindow? window, StartupPhases phases)
    {
        using (prepared)
        {
            (Engine engine, Session session, RunSettings settings) = (prepared.Engine, prepared.Session, prepared.Session.Settings);
            if (window is null)
            {
                if (settings.Screenshot is { } shot)
                {
                    engine.Log.Warning($"--screenshot {shot} is ignored: a headless run draws nothing to take a picture of");
                }
                session.RunHeadless();
            }
            else
            {
                RunWindowed(prepared, window, phases);
            }
            engine.Preferences.SaveIfDirty();
            // With the window gone: a score or a run on its way to the board is not lost to the game closing.
            if (!BoardClosing.Finish(engine, BoardClosing.Limit))
            {
                engine.Log.Warning($"Leaderboard: closing after {BoardClosing.Limit.TotalSeconds:0} s with a score or a run the board has not answered");
            }
            if (settings.Report)
            {
                using Stream stdout = Console.OpenStandardOutput();
                session.WriteReport(stdout);
            }
            return session.StartFailed ? 1 : session.Script?.Failure is null ? 0 : ScriptFailed;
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

    private static DesktopSettings DesktopFor(RunSettings settings, string dataFolder) => new()
    {
        Fullscreen = settings.Fullscreen,
        DisplayFromCommandLine = settings.Fullscreen || settings.Windowed,
        ScreenshotAtExit = settings.Screenshot,
        ScreenshotFolder = dataFolder,
    };

    /// <summary>Runs frames of real length in <paramref name="window"/> until the run stops or the window closes.</summary>
    private static void RunWindowed(Prepared prepared, DesktopWindow window, StartupPhases phases)
    {
        (Engine engine, Session session, RunSettings settings) = (prepared.Engine, prepared.Session, prepared.Session.Settings);
        DesktopSettings desktop = DesktopFor(settings, engine.Options.DataFolder!) with
        {
            // The same test as the session's own, made while the frame is drawn, so its picture can be kept.
            IsLastFrame = () => engine.QuitRequested || session.Script is { Finished: true } || (settings.Seconds is { } limit && engine.Clock.RealTimePrecise >= limit - 1e-9),
        };
        using DesktopBackend backend = DesktopBackend.Attach(engine, desktop, window, prepared.Preload);
        engine.Backend = backend;
        session.AddReportSection(backend.WriteReport);
        if (session.Script is { } runner)
        {
            backend.DeviceFeed = runner.Advance;
            runner.Capture = backend;
        }
        phases.Mark("backend");
        var clock = Stopwatch.StartNew();
        double last = 0d;
        float delta = FirstFrame;
        bool started = false;
        bool running = prepared.Running;
        while (running && !backend.CloseRequested)
        {
            // The start scene loads at the end of the first frame, so the frame after it is the first that shows it.
            bool showsStartScene = engine.Scenes.Active is not null;
            running = RunWindowFrame(engine, session, backend, delta);
            if (!started && showsStartScene)
            {
                started = true;
                phases.Mark("first frame of " + engine.Scenes.Active!.Name);
                engine.Log.Info(phases.Line());
                StartupProfile.End();
                if (running)
                {
                    prepared.Board?.Launch();
                }
            }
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

    /// <summary>What a run needs besides its window, closed down in the right order.</summary>
    private sealed record Prepared(Engine Engine, Session Session, QuitSignals QuitSignals, LocalBoard? Board) : IDisposable
    {
        /// <summary>False when the run already stopped in the frame run before the window was there.</summary>
        public bool Running { get; init; } = true;

        /// <summary>What the window's first frame needs from the disk, read beside the window opening.</summary>
        public DesktopPreload? Preload { get; init; }

        public void Dispose()
        {
            Board?.Dispose();
            QuitSignals.Dispose();
            Engine.Dispose();
        }
    }
}
