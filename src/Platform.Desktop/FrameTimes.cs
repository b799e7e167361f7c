namespace Tiltstrike.Platform.Desktop;

/// <summary>
/// The length of the frames of a run, in milliseconds, for the run report. The first frames load fonts,
/// build meshes and compile shaders, so statistics leave out the first <see cref="WarmUp"/> frames. Only the
/// last <see cref="Kept"/> are kept, in a ring made once: a long session's record neither grows nor allocates.
/// </summary>
public sealed class FrameTimes
{
    public const int WarmUp = 30;

    /// <summary>Ten minutes at 60 frames a second.</summary>
    public const int Kept = 36_000;

    private readonly double[] _milliseconds;

    public FrameTimes(int kept = Kept) => _milliseconds = new double[Math.Max(1, kept)];

    /// <summary>Every frame added, kept or not.</summary>
    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        _milliseconds[Count % _milliseconds.Length] = milliseconds;
        Count++;
    }

    /// <summary>
    /// The frame time that <paramref name="fraction"/> of the kept frames after the warm-up do not exceed (0.5 the
    /// median); over all kept frames when the run was shorter than twice the warm-up; 0 without frames.
    /// </summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return 0d;
        }
        int first = Math.Max(Count - _milliseconds.Length, Count > WarmUp * 2 ? WarmUp : 0);
        double[] sorted = new double[Count - first];
        for (int frame = first; frame < Count; frame++)
        {
            sorted[frame - first] = _milliseconds[frame % _milliseconds.Length];
        }
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
