using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// Plays a recording into an engine: once its scene begins to load, the run's start is put back (clock,
/// seed, preferences, input), then every frame takes the recorded length and input, and every physics step
/// is checked against the recorded checksum. The first step that differs is kept and logged, never passed over.
/// </summary>
public sealed class Playback
{
    private readonly FrameReader _frames;
    private byte[] _input;
    private RecordedFrame? _current;
    private int _stepInFrame;
    private long _step;

    internal Playback(Recording recording)
    {
        Recording = recording;
        _frames = new FrameReader(recording);
        _input = recording.Start.Input;
    }

    public Recording Recording { get; }

    /// <summary>True from the moment the recorded scene began to load.</summary>
    public bool Started { get; private set; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished { get; private set; }

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed => _frames.Index;

    /// <summary>The first physics step (1 based, counted from the scene's load) whose positions differ from the recording's; null while none has.</summary>
    public long? DivergedAtStep { get; private set; }

    /// <summary>Physics steps played since the scene loaded.</summary>
    public long StepsPlayed => _step;

    /// <summary>Where the playback came to once finished, or null before.</summary>
    public RunEnd? Reached { get; private set; }

    /// <summary>How the end differs from the recorded one (the first figure that does), or null when it is the same or not reached.</summary>
    public string? EndDifference { get; private set; }

    /// <summary>True when the playback ended where the recording did, to the bit, with no step diverging on the way.</summary>
    public bool Matched => Reached is not null && Problem is null && EndDifference is null && DivergedAtStep is null;

    /// <summary>Why the recording could not be played to its end (a damaged frame), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>What the recorded game saw of the network as of the frame playing (online until the recording says otherwise).</summary>
    public bool Online { get; private set; } = true;

    /// <summary>Frozen by the viewer: the window shows the same frame until it goes on.</summary>
    public bool Paused { get; set; }

    /// <summary>Recorded frames played per window frame (1, 2 or 4).</summary>
    public int Speed { get; set; } = 1;

    internal void Reach(RunEnd end, Diagnostics.Log log)
    {
        Reached = end;
        EndDifference = Problem is null ? Recording.End.FirstDifference(end) : null;
        if (Problem is not null)
        {
            return;
        }
        if (EndDifference is { } difference)
        {
            log.Warning($"Replay ends differently from the recording: {difference}");
        }
        else
        {
            log.Info($"Replay reached the recorded end: {end.Outcome} after {_step} steps{(DivergedAtStep is { } step ? $", though positions differed from step {step}" : "")}");
        }
    }

    internal void Fail(string problem)
    {
        Problem ??= problem;
        Finished = true;
        _current = null;
    }

    internal void Begin(Engine engine)
    {
        RunStart start = Recording.Start;
        engine.Clock.Restore(start.Clock);
        if (!engine.Random.Restore(start.RandomState))
        {
            throw new ReplayFormatException("the recorded random state is damaged");
        }
        engine.Preferences.StandIn(start.Preferences);
        ApplyInput(engine.Input);
        engine.Input.Settle();
        Started = true;
    }

    /// <summary>The next frame's length; the frame itself is held for <see cref="AfterPoll"/>.</summary>
    internal float NextDelta(Engine engine, float offered)
    {
        if (!Started || Finished)
        {
            return offered;
        }
        try
        {
            _current = _frames.Next();
        }
        catch (ReplayFormatException error)
        {
            Fail(error.Message);
            engine.Log.Error($"Replay stopped at frame {FramesPlayed + 1}: {error.Message}");
        }
        if (_current is null)
        {
            Finished = true;
            return offered;
        }
        _stepInFrame = 0;
        if (_current.Online is { } online)
        {
            Online = online;
        }
        return _current.Delta;
    }

    /// <summary>After the devices were read: the recorded input replaces theirs, every frame (a window polls live devices).</summary>
    internal void AfterPoll(Engine engine)
    {
        if (_current is null)
        {
            return;
        }
        if (_current.Input is { } input)
        {
            _input = input;
        }
        ApplyInput(engine.Input);
    }

    internal void AfterStep(Engine engine)
    {
        if (_current is null)
        {
            return;
        }
        _step++;
        uint actual = engine.Physics.PositionChecksum();
        bool recorded = _stepInFrame < _current.Checksums.Length;
        if (DivergedAtStep is null && (!recorded || _current.Checksums[_stepInFrame] != actual))
        {
            DivergedAtStep = _step;
            engine.Log.Warning($"Replay diverges at step {_step} (frame {FramesPlayed}): {(recorded ? "positions differ from the recording's" : "the recording ran no step here")}");
        }
        _stepInFrame++;
    }

    internal void EndFrame(Engine engine)
    {
        if (_current is { } frame && DivergedAtStep is null && _stepInFrame < frame.Checksums.Length)
        {
            DivergedAtStep = _step + 1;
            engine.Log.Warning($"Replay diverges at step {_step + 1} (frame {FramesPlayed}): the recording ran a step that the playback did not");
        }
        _current = null;
        if (Started && _frames.AtEnd)
        {
            Finished = true;
        }
    }

    private void ApplyInput(InputState input)
    {
        using var reader = new BinaryReader(new MemoryStream(_input, writable: false));
        try
        {
            input.ReadHeld(reader);
        }
        catch (Exception error) when (error is EndOfStreamException or InvalidDataException or IOException)
        {
            throw new ReplayFormatException("the recorded input is damaged");
        }
    }
}
