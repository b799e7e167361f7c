namespace Tiltstrike.Platform.Replays;

/// <summary>Records one run from the load of its scene: each frame's length and input, each step's position checksum.</summary>
internal sealed class Recorder(RunStart start)
{
    private readonly FrameWriter _frames = new();
    private byte[] _input = [];
    private readonly List<uint> _checksums = [];
    private readonly List<TrackPoint> _track = [];
    private float _delta;
    private bool _inFrame;

    public RunStart Start { get; } = start;

    public int StepCount => _frames.StepCount + _checksums.Count;

    /// <summary>Bytes of encoded frames so far.</summary>
    public long FrameBytes => _frames.Length;

    public void BeginFrame(float delta, InputCapture capture)
    {
        _delta = delta;
        using var stream = new MemoryStream();
        capture(stream);
        _input = stream.ToArray();
        _checksums.Clear();
        _inFrame = true;
    }

    public void Step(uint checksum, Scenes.Transform? tracked)
    {
        if (!_inFrame)
        {
            return;
        }
        if (StepCount % Recording.TrackStride == 0)
        {
            _track.Add(tracked is null ? (_track.Count > 0 ? _track[^1] : new TrackPoint(default, System.Numerics.Quaternion.Identity)) : new TrackPoint(tracked.Position, tracked.Rotation));
        }
        _checksums.Add(checksum);
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }
        _frames.Write(_delta, _input, _checksums);
        _checksums.Clear();
        _inFrame = false;
    }

    public Recording Finish(RunEnd end) => new(Start, end, _frames.ToArray(), _frames.FrameCount, _frames.StepCount, _track);

    /// <summary>The run so far, between frames, as a recording of its own: later frames do not reach it.</summary>
    public Recording SoFar(RunEnd end) => new(Start, end, _frames.ToArray(), _frames.FrameCount, _frames.StepCount, [.. _track]);
}

/// <summary>Writes the input model's states into a stream.</summary>
internal delegate void InputCapture(Stream into);
