using System.Diagnostics;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// Times two sides of a comparison in alternating blocks within one run (A B, then B A, and so on), so both
/// see the same machine load, caches and clock speed. The ratio reported is the median of the per-pair ratios,
/// which a burst of load on a shared machine moves far less than a sum would.
/// </summary>
internal static class Interleaved
{
    public readonly record struct Result(double MedianA, double MedianB, double Ratio, double RatioLow, double RatioHigh);

    /// <param name="a">the side measured (one unit of work per call)</param>
    /// <param name="b">the anchor</param>
    /// <param name="pairs">how many A/B block pairs</param>
    /// <param name="perBlock">calls per block</param>
    public static Result Run(Action a, Action b, int pairs, int perBlock)
    {
        var timesA = new double[pairs];
        var timesB = new double[pairs];
        var ratios = new double[pairs];
        for (int pair = 0; pair < pairs; pair++)
        {
            // Alternate which side goes first, so neither always runs on a warmer cache.
            if (pair % 2 == 0)
            {
                timesA[pair] = Block(a, perBlock);
                timesB[pair] = Block(b, perBlock);
            }
            else
            {
                timesB[pair] = Block(b, perBlock);
                timesA[pair] = Block(a, perBlock);
            }
            ratios[pair] = timesA[pair] / timesB[pair];
        }
        Array.Sort(ratios);
        return new Result(Median(timesA), Median(timesB), Median(ratios), ratios[pairs / 4], ratios[pairs * 3 / 4]);
    }

    /// <summary>Seconds per call, averaged over one block.</summary>
    private static double Block(Action work, int count)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            work();
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds / count;
    }

    private static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
