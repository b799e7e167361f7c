namespace Tiltstrike.Platform.Replays;

/// <summary>
/// One recorded run: how it started, where it ended, and frame by frame what the frame loop fed the
/// simulation (the frame's length and the input model's states) with a checksum of the positions after
/// each physics step. The frames stay encoded; <see cref="FrameReader"/> walks them.
/// </summary>
public sealed class Recording
{
    /// <summary>Physics steps between two points of the <see cref="Track"/>.</summary>
    public const int TrackStride = 5;

    public Recording(RunStart start, RunEnd end, byte[] frames, int frameCount, int stepCount, IReadOnlyList<TrackPoint> track)
    {
        Track = track;
        Start = start;
        End = end;
        Frames = frames;
        FrameCount = frameCount;
        StepCount = stepCount;
    }

    public RunStart Start { get; }

    /// <summary>Where the tracked object (the player's ship) was every <see cref="TrackStride"/> steps from the first, for a ghost to fly.</summary>
    public IReadOnlyList<TrackPoint> Track { get; }

    public RunEnd End { get; }

    /// <summary>The encoded frames, uncompressed.</summary>
    public byte[] Frames { get; }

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
}

/// <summary>One pose of the tracked object, in world space.</summary>
public readonly record struct TrackPoint(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation);
