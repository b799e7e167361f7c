namespace Tiltstrike.Platform.Desktop;

/// <summary>
/// The length of every frame of a run, in milliseconds, for the run report. The first frames load fonts,
/// build meshes and compile shaders, so statistics leave out the first <see cref="WarmUp"/> frames.
/// </summary>
public sealed class FrameTimes
{
    public const int WarmUp = 30;

    private readonly List<double> _milliseconds = [];

    public int Count => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    /// <summary>
    /// The frame time that <paramref name="fraction"/> of the frames after the warm-up do not exceed (0.5 the
    /// median); over all frames when the run was shorter than the warm-up; 0 without frames.
    /// </summary>
    public double Percentile(double fraction)
    {
        if (_milliseconds.Count == 0)
        {
            return 0d;
        }
        double[] sorted = _milliseconds.Count > WarmUp * 2 ? [.. _milliseconds.Skip(WarmUp)] : [.. _milliseconds];
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
