namespace Tiltstrike.Benchmarks;

/// <summary>
/// The physics layer against the bare library on the same battle (see <see cref="PhysicsBattle"/>), interleaved
/// in blocks of steps; also the bytes each side allocates per step in the steady state. Goal: at most 1.15.
/// </summary>
internal static class PhysicsRatio
{
    private const int Warmup = 300;
    private const int PerBlock = 25;
    private const int Allocating = 200;

    public static int Measure(int pairs)
    {
        using var battle = new PhysicsBattle();
        // Pairs, pools and buffers reach their steady size, and the JIT its final code.
        for (int i = 0; i < Warmup; i++)
        {
            battle.StepPlatform();
            battle.StepRaw();
        }
        Interleaved.Result result = Interleaved.Run(() => battle.StepPlatform(), () => battle.StepRaw(), pairs, PerBlock);
        Console.WriteLine($"physics step, {pairs} interleaved pairs of {PerBlock} steps: platform {result.MedianA * 1e6:0} µs, raw library {result.MedianB * 1e6:0} µs");
        Console.WriteLine($"ratio platform / raw: {result.Ratio:0.000} (interquartile {result.RatioLow:0.000} to {result.RatioHigh:0.000}; goal at most 1.15)");
        Console.WriteLine($"allocated per step: platform {BytesPerCall(() => battle.StepPlatform()):0.0} B, raw {BytesPerCall(() => battle.StepRaw()):0.0} B");
        return 0;
    }

    private static double BytesPerCall(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Allocating; i++)
        {
            work();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Allocating;
    }
}
