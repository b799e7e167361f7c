namespace Tiltstrike.Platform.Replays;

/// <summary>
/// One recorded run: how it started, where it ended, and frame by frame what the frame loop fed the
/// simulation (the frame's length and the input model's states) with a checksum of the positions after
/// each physics step. The frames stay encoded; <see cref="FrameReader"/> walks them. A run recorded in this
/// session with a data folder reads its frames and path from the run's spill file: <see cref="Dispose"/>
/// lets go of it once the recording is no longer needed.
/// </summary>
public sealed class Recording : IDisposable
{
    /// <summary>Physics steps between two points of the <see cref="Track"/>.</summary>
    public const int TrackStride = 5;

    private readonly TrackPoints _track;

    public Recording(RunStart start, RunEnd end, byte[] frames, int frameCount, int stepCount, IReadOnlyList<TrackPoint> track)
        : this(start, end, new RecordedBytes(frames), frameCount, stepCount, new RecordedBytes(TrackPoints.Encode(track)))
    {
    }

    /// <param name="track">The path's points, <see cref="TrackPoints.PointBytes"/> each.</param>
    internal Recording(RunStart start, RunEnd end, RecordedBytes frames, int frameCount, int stepCount, RecordedBytes track)
    {
        _track = new TrackPoints(track);
        Start = start;
        End = end;
        Frames = frames;
        FrameCount = frameCount;
        StepCount = stepCount;
    }

    public RunStart Start { get; }

    /// <summary>Where the tracked object (the player's ship) was every <see cref="TrackStride"/> steps from the first, for a ghost to fly.</summary>
    public IReadOnlyList<TrackPoint> Track => _track;

    /// <summary>The path's points as the file keeps them.</summary>
    internal RecordedBytes TrackBytes => _track.Bytes;

    public RunEnd End { get; }

    /// <summary>The encoded frames, uncompressed.</summary>
    public RecordedBytes Frames { get; }

    public int FrameCount { get; }

    public int StepCount { get; }

    /// <summary>Seconds of real time the recorded frames cover.</summary>
    public double Seconds
    {
        get
        {
            double total = 0d;
            var reader = new FrameReader(this);
            while (reader.Next() is { } frame)
            {
                total += frame.Delta;
            }
            return total;
        }
    }

    /// <summary>Why the recording can no longer be read back (its spill file cut short or gone bad), or null when it can.</summary>
    public string? ReadProblem() => Frames.ReadProblem() ?? TrackBytes.ReadProblem();

    /// <summary>The same recording, held apart: each of the two is disposed on its own.</summary>
    internal Recording Share() => new(Start, End, Frames.Share(), FrameCount, StepCount, TrackBytes.Share());

    public void Dispose()
    {
        Frames.Dispose();
        _track.Bytes.Dispose();
    }
}

/// <summary>One pose of the tracked object, in world space.</summary>
public readonly record struct TrackPoint(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation);
