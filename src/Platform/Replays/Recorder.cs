namespace Tiltstrike.Platform.Replays;

/// <summary>
/// Records one run from the load of its scene: each frame's length and input, each step's position checksum.
/// Every buffer is kept from frame to frame, so recording allocates nothing per frame. Given a spill folder,
/// the frames and the path go out to the run's files as their segments fill, so memory stays flat however long the run.
/// </summary>
internal sealed class Recorder : IDisposable
{
    private const int TrackSegmentBytes = 2048 * TrackPoints.PointBytes;

    private readonly FrameWriter _frames;
    private readonly MemoryStream _input = new();
    private readonly BinaryWriter _inputWriter;
    private readonly List<uint> _checksums = [];
    private readonly SpillingBuffer _track;
    private TrackPoint _lastPoint = new(default, System.Numerics.Quaternion.Identity);
    private float _delta;
    private bool _inFrame;
    // What the game saw of the network: as the last frame written says it, and as this frame saw it.
    private bool _onlineWritten = true;
    private bool _onlineSeen = true;

    public Recorder(RunStart start, SpillFolder? spill = null)
    {
        Start = start;
        _frames = new FrameWriter(spill);
        _track = new SpillingBuffer(TrackSegmentBytes, spill, "track");
        _inputWriter = new BinaryWriter(_input, System.Text.Encoding.UTF8, leaveOpen: true);
    }

    public RunStart Start { get; }

    public int StepCount => _frames.StepCount + _checksums.Count;

    /// <summary>Bytes of encoded frames so far.</summary>
    public long FrameBytes => _frames.Length;

    public void BeginFrame(float delta, InputCapture capture)
    {
        _delta = delta;
        _input.SetLength(0);
        capture(_inputWriter);
        _inputWriter.Flush();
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
            // A step without the tracked object (between its loss and a respawn) keeps it where it was last.
            if (tracked is not null)
            {
                _lastPoint = new TrackPoint(tracked.Position, tracked.Rotation);
            }
            Span<byte> point = stackalloc byte[TrackPoints.PointBytes];
            TrackPoints.Write(_lastPoint, point);
            _track.Add(point);
        }
        _checksums.Add(checksum);
    }

    /// <summary>The game asked whether it is online and was told <paramref name="online"/>.</summary>
    public void SawOnline(bool online)
    {
        if (_inFrame)
        {
            _onlineSeen = online;
        }
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }
        bool? online = _onlineSeen != _onlineWritten ? _onlineSeen : null;
        _onlineWritten = _onlineSeen;
        _frames.Write(_delta, _input.GetBuffer().AsSpan(0, (int)_input.Length), _checksums, online);
        _checksums.Clear();
        _inFrame = false;
    }

    /// <summary>The recording made so far; the recorder's buffers are handed back.</summary>
    public Recording Finish(RunEnd end)
    {
        Recording recording = SoFar(end);
        Dispose();
        return recording;
    }

    /// <summary>The run so far, between frames, as a recording of its own: later frames do not reach it.</summary>
    public Recording SoFar(RunEnd end) => new(Start, end, _frames.Snapshot(), _frames.FrameCount, _frames.StepCount, _track.Snapshot());

    /// <summary>Hands the buffers back; without <see cref="Finish"/> first, nothing is kept (the scene was not a run after all).</summary>
    public void Dispose()
    {
        _frames.Release();
        _track.Release();
        _inputWriter.Dispose();
        _input.Dispose();
    }
}

/// <summary>Writes the input model's states.</summary>
internal delegate void InputCapture(BinaryWriter into);
