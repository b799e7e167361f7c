namespace Tiltstrike.Platform.Desktop;

/// <summary>The length of every frame of a run, in milliseconds, for the run report.</summary>
public sealed class FrameTimes
{
    private readonly List<double> _milliseconds = [];

    public int Count => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    /// <summary>The frame time that <paramref name="fraction"/> of frames do not exceed (0.5 the median); 0 without frames.</summary>
    public double Percentile(double fraction)
    {
        if (_milliseconds.Count == 0)
        {
            return 0d;
        }
        double[] sorted = [.. _milliseconds];
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
