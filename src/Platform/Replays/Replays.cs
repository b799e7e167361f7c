using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// Records every run and plays recordings back. A run begins when a scene loads that the game calls a run
/// (<see cref="IsRun"/>): the start is kept (random state, clock, preferences, input), then each frame's length, input
/// and step checksums are recorded until the next scene load or the end of the session. The last run, and
/// the best run of each scene by the game's rank, are kept in the data folder's "replays" folder.
/// </summary>
public sealed class Replays : IDisposable
{
    public const string Folder = "replays";
    public const string LastFile = "last" + RecordingFile.Extension;

    /// <summary>The folder under <see cref="Folder"/> where runs being recorded spill their frames.</summary>
    public const string SpillFolderName = "spill";

    /// <summary>Encoded frames a run may take (well over an hour of play): a longer one ends its recording there.</summary>
    public const int MaxRecordedBytes = 32 << 20;

    private readonly Engine _engine;
    private readonly Dictionary<string, double> _bestRanks = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unusedBest = new(StringComparer.Ordinal);
    private readonly InputCapture _writeInput;
    private readonly SpillFolder? _spill;
    private Recorder? _recorder;
    private readonly List<TaskCompletionSource<Recording?>> _soFar = [];
    private long _onlineReadInFrame = -1;
    private bool _onlineReading;

    internal Replays(Engine engine)
    {
        _engine = engine;
        _writeInput = WriteInput;
        if (FolderPath is { } folder)
        {
            _spill = new SpillFolder(Path.Combine(folder, SpillFolderName), engine.Log);
            _spill.CleanStale();
        }
        engine.Scenes.SceneLoading += OnSceneLoading;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The game's version, written into every recording; a playback of another version is refused.</summary>
    public string GameVersion { get; set; } = "";

    /// <summary>The built-in pilot flies this session, so its recordings must be played with it.</summary>
    public bool Autopilot { get; set; }

    /// <summary>Which loaded scenes are runs worth recording (levels, the endless mode).</summary>
    public Func<Scene, bool> IsRun { get; set; } = static _ => false;

    /// <summary>Where a run came to, told by the game from the scene still standing, with the physics steps it ran.</summary>
    public Func<Engine, int, RunEnd> EndOf { get; set; } = static (_, _) => new RunEnd("running", [], double.NegativeInfinity);

    /// <summary>The object whose path a recording keeps for a ghost to fly (the player's ship), or null.</summary>
    public Func<Engine, Transform?> Tracked { get; set; } = static _ => null;

    /// <summary>Made ready before a recording plays: what the game keeps standing from before a run's scene (its connectivity guard), when it is not there yet.</summary>
    public Action<Engine> BeforePlayback { get; set; } = static _ => { };

    /// <summary>The recording playing, or null.</summary>
    public Playback? Playing { get; private set; }

    /// <summary>The keys of a viewer at a window; null when no live devices are read (headless).</summary>
    public ReplayViewer? Viewer { get; private set; }

    /// <summary>Set by a window: a playback there is watched, so the viewer's keys are read.</summary>
    public bool LiveDevices { get; set; }

    /// <summary>This frame is one of several a sped-up playback runs in one window frame: it is not drawn.</summary>
    public bool SkipDraw { get; set; }

    /// <summary>The scene a playback the game started goes back to when it ends or is left; null ends the session instead.</summary>
    public string? ReturnScene { get; private set; }

    /// <summary>The folder recordings are kept in, or null without a data folder.</summary>
    public string? FolderPath => _engine.Options.DataFolder is { } data ? Path.Combine(data, Folder) : null;

    /// <summary>The file holding the best run of <paramref name="scene"/>.</summary>
    public string? BestFile(string scene) => FolderPath is { } folder ? Path.Combine(folder, "best-" + scene + RecordingFile.Extension) : null;

    /// <summary>The best run of <paramref name="scene"/> kept so far, or null (none, or it cannot be read); one kept by an earlier build is read for its path and rank.</summary>
    public Recording? LoadBest(string scene)
    {
        if (BestFile(scene) is not { } file || !File.Exists(file))
        {
            return null;
        }
        try
        {
            // A best run kept by an earlier build still gives its path; it is never played back from here.
            return RecordingFile.Load(file, RecordingFile.EarliestTrackFormat);
        }
        catch (ReplayFormatException error)
        {
            // Said once a session: the ghost and the keeping of a new best both ask for the same file.
            if (_unusedBest.Add(scene))
            {
                string line = $"The best run of {scene} is not used: {error.Message}";
                if (error.OtherFormat)
                {
                    _engine.Log.Info(line);
                }
                else
                {
                    _engine.Log.Warning(line);
                }
            }
            return null;
        }
    }

    /// <summary>
    /// Plays <paramref name="recording"/> from the next load of its scene, which this requests. Nothing is
    /// recorded and no preference saved until <see cref="Stop"/>, which lets go of the recording.
    /// </summary>
    public Playback Play(Recording recording, string? returnScene = null)
    {
        FinishRecording()?.Dispose();
        Playing = new Playback(recording);
        Viewer = null;
        ReturnScene = returnScene;
        BeforePlayback(_engine);
        _engine.Scenes.Load(recording.Start.Scene);
        return Playing;
    }

    /// <summary>Ends a playback: the player's own preferences come back as they were.</summary>
    public void Stop()
    {
        if (Playing is not { } playing)
        {
            return;
        }
        playing.Recording.Dispose();
        Playing = null;
        Viewer = null;
        SkipDraw = false;
        // The playback put its own clock in place: the next frame reads the network afresh.
        _onlineReadInFrame = -1;
        _engine.Preferences.EndStandIn();
    }

    /// <summary>Reads the viewer's keys from the live devices without running a frame (while paused).</summary>
    public void ReadViewer()
    {
        if (Playing is { } playing)
        {
            Viewer?.Read(_engine.Input, playing);
        }
    }

    /// <summary>
    /// The run recorded so far, through the end of this frame, with the end it has come to then; null when no
    /// run is being recorded. The task completes at the end of the frame, its continuations off the main thread;
    /// whoever takes the recording disposes it.
    /// </summary>
    public Task<Recording?> RunSoFar()
    {
        var taken = new TaskCompletionSource<Recording?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _soFar.Add(taken);
        return taken.Task;
    }

    /// <summary>
    /// Ends the run being recorded and keeps it (at the end of the session, or before a recording is watched);
    /// the caller disposes what it is given, or hands it to <see cref="Play"/>.
    /// </summary>
    public Recording? FinishRecording()
    {
        if (_recorder is not { } recorder)
        {
            HandOver(null);
            return null;
        }
        _recorder = null;
        recorder.EndFrame();
        Recording recording = recorder.Finish(EndOf(_engine, recorder.StepCount));
        // Asked for within a frame the run did not outlast: the whole run is what there is.
        HandOver(recording);
        Keep(recording);
        return recording;
    }

    /// <summary>The end of the session: the run being recorded is kept and a playback ends.</summary>
    public void Dispose()
    {
        FinishRecording()?.Dispose();
        Stop();
    }

    /// <summary>
    /// Whether the game is online, as the simulation is told it: within a frame the reading is taken once,
    /// when first asked, and a run being recorded keeps it; a playback gives the recorded reading instead,
    /// whatever the machine's network does. Nothing is read in a frame in which nothing asks.
    /// </summary>
    internal bool Online(bool inFrame)
    {
        if (Playing is { Finished: false } playing)
        {
            return playing.Online;
        }
        if (!inFrame)
        {
            return _engine.Network.IsOnline(_engine.Clock.RealTimePrecise);
        }
        if (_onlineReadInFrame != _engine.Clock.Frame)
        {
            _onlineReadInFrame = _engine.Clock.Frame;
            _onlineReading = _engine.Network.IsOnline(_engine.Clock.RealTimePrecise);
        }
        _recorder?.SawOnline(_onlineReading);
        return _onlineReading;
    }

    internal float FrameDelta(float offered) => Playing?.NextDelta(_engine, offered) ?? offered;

    internal void AfterPoll()
    {
        if (Playing is { } playing)
        {
            // A window may open after the playback was asked for (--replay): its viewer's keys count from then.
            if (LiveDevices)
            {
                Viewer ??= new ReplayViewer();
            }
            Viewer?.Read(_engine.Input, playing);
            PlayAfterPoll(playing);
        }
        _recorder?.BeginFrame(_engine.Clock.UnscaledDeltaTime, _writeInput);
    }

    // Its own method: the closure is made only while a recording plays, not on every frame.
    private void PlayAfterPoll(Playback playing) => Guard(playing, () => playing.AfterPoll(_engine));

    internal void AfterStep()
    {
        Playing?.AfterStep(_engine);
        _recorder?.Step(_engine.Physics.PositionChecksum(), Tracked(_engine));
    }

    internal void EndFrame()
    {
        Playing?.EndFrame(_engine);
        _recorder?.EndFrame();
        if (_soFar.Count > 0)
        {
            using Recording? soFar = _recorder?.SoFar(EndOf(_engine, _recorder.StepCount));
            HandOver(soFar);
        }
        if (_recorder is { FrameBytes: > MaxRecordedBytes })
        {
            _engine.Log.Warning($"This run has been recorded for {MaxRecordedBytes >> 20} MB of frames; the recording ends here and is kept");
            FinishRecording()?.Dispose();
        }
        if (Playing is { Finished: true, Reached: null } done)
        {
            done.Reach(EndOf(_engine, (int)done.StepsPlayed), _engine.Log);
        }
        if (Playing is { } playing && ReturnScene is { } back && (playing.Finished || Viewer is { LeaveRequested: true }))
        {
            // A playback watched from the game hands the game back where the viewer left it.
            Stop();
            _engine.Clock.TimeScale = 1f;
            _engine.Scenes.Load(back);
        }
    }

    /// <summary>Each one waiting gets a recording of its own to dispose; <paramref name="run"/> stays the caller's.</summary>
    private void HandOver(Recording? run)
    {
        foreach (TaskCompletionSource<Recording?> taken in _soFar)
        {
            taken.SetResult(run?.Share());
        }
        _soFar.Clear();
    }

    private void OnSceneLoading(string scene)
    {
        if (Playing is { Started: false } waiting && waiting.Recording.Start.Scene == scene)
        {
            Guard(waiting, () => waiting.Begin(_engine));
            return;
        }
        if (Playing is not null)
        {
            return;
        }
        FinishRecording()?.Dispose();
        _engine.Input.Settle();
        var input = new MemoryStream();
        using (var writer = new BinaryWriter(input, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            WriteInput(writer);
        }
        _recorder = new Recorder(new RunStart(
            GameVersion,
            scene,
            _engine.Options.Seed,
            _engine.Random.Capture(),
            Autopilot,
            _engine.Clock.Capture(),
            new Dictionary<string, object>(_engine.Preferences.Values, StringComparer.Ordinal),
            input.ToArray()), _spill);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_recorder is not null && !IsRun(scene))
        {
            _recorder.Dispose();
            _recorder = null;
        }
    }

    private void WriteInput(BinaryWriter writer) => _engine.Input.WriteHeld(writer);

    private void Guard(Playback playback, Action work)
    {
        try
        {
            work();
        }
        catch (ReplayFormatException error)
        {
            playback.Fail(error.Message);
            _engine.Log.Error($"Replay stopped: {error.Message}");
        }
    }

    private void Keep(Recording recording)
    {
        if (FolderPath is not { } folder)
        {
            return;
        }
        Save(recording, Path.Combine(folder, LastFile));
        string scene = recording.Start.Scene;
        if (!double.IsFinite(recording.End.Rank))
        {
            return;
        }
        if (!_bestRanks.TryGetValue(scene, out double best))
        {
            best = LoadBest(scene)?.End.Rank ?? double.NegativeInfinity;
        }
        if (recording.End.Rank > best && Save(recording, BestFile(scene)!))
        {
            _bestRanks[scene] = recording.End.Rank;
        }
        else
        {
            _bestRanks[scene] = best;
        }
    }

    private bool Save(Recording recording, string file)
    {
        if (RecordingFile.TrySave(recording, file, out string? problem))
        {
            return true;
        }
        _engine.Log.Error($"A recording could not be saved to {file}: {problem}");
        return false;
    }
}
