namespace Tiltstrike.Benchmarks;

/// <summary>
/// The physics layer against the bare library on the same battle (see <see cref="PhysicsBattle"/>), interleaved
/// in blocks of steps; also the bytes each side allocates per step in the steady state. Goal: at most 1.15.
/// <para>
/// Most of a step is ray casts through the tree, and how good a tree the library grows over a battle is a
/// lottery: it hangs on node numbers and on the order of pairs in the library's hash set, which is seeded
/// afresh in every process. With one battle per run the platform's tree came out about 10% costlier than in
/// other runs now and then, and the ratio jumped between about 1.05 and 1.18 with no change of ours. So a run
/// plays several battles from different seeds, both sides of each built from the same seed, and reports the
/// median over them.
/// </para>
/// </summary>
internal static class PhysicsRatio
{
    private const int Battles = 7;
    private const int Warmup = 300;
    private const int FirstWarmup = 1500;
    private const int PerBlock = 25;
    private const int Allocating = 200;

    public static int Measure(int pairs)
    {
        int perBattle = Math.Max(1, pairs / Battles);
        var results = new Interleaved.Result[Battles];
        for (int b = 0; b < Battles; b++)
        {
            using var battle = new PhysicsBattle(seed: 11 + b);
            // Pairs, pools and buffers reach their steady size; in the first battle the JIT also reaches its final code.
            for (int i = 0; i < (b == 0 ? FirstWarmup : Warmup); i++)
            {
                battle.StepPlatform();
                battle.StepRaw();
            }
            results[b] = Interleaved.Run(() => battle.StepPlatform(), () => battle.StepRaw(), perBattle, PerBlock);
            Console.WriteLine($"  battle {b + 1}: platform {results[b].MedianA * 1e6:0} µs, raw {results[b].MedianB * 1e6:0} µs, ratio {results[b].Ratio:0.000}");
            if (b == Battles - 1)
            {
                Console.WriteLine($"allocated per step: platform {BytesPerCall(() => battle.StepPlatform()):0.0} B, raw {BytesPerCall(() => battle.StepRaw()):0.0} B");
            }
        }
        double[] ratios = Array.ConvertAll(results, r => r.Ratio);
        Array.Sort(ratios);
        Console.WriteLine($"physics step, {Battles} battles of {perBattle} interleaved pairs of {PerBlock} steps: platform {Median(results, r => r.MedianA) * 1e6:0} µs, raw library {Median(results, r => r.MedianB) * 1e6:0} µs");
        Console.WriteLine($"ratio platform / raw: {ratios[Battles / 2]:0.000} (median of battles; {ratios[0]:0.000} to {ratios[^1]:0.000}; goal at most 1.15)");
        return 0;
    }

    private static double Median(Interleaved.Result[] results, Func<Interleaved.Result, double> pick)
    {
        double[] values = Array.ConvertAll(results, r => pick(r));
        Array.Sort(values);
        return values[values.Length / 2];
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
