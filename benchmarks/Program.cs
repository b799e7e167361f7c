using System.Globalization;
using BenchmarkDotNet.Running;
using Tiltstrike.Benchmarks;

// Named measurements run in this process and print their figures; anything else goes to BenchmarkDotNet,
// e.g. dotnet run -c Release --project benchmarks -- --filter '*FrameLoop*'
return args switch
{
    ["level", string scene, string seconds] => LevelRun.Measure(scene, Number(seconds)),
    ["levels"] => LevelRun.MeasureAll(150),
    ["levels", string seconds] => LevelRun.MeasureAll(Number(seconds)),
    ["memory"] => MemoryRun.Measure(minutes: 10),
    ["memory", string minutes] => MemoryRun.Measure((int)Number(minutes)),
    ["startup"] => StartupRatio.Measure(pairs: 10),
    ["startup", string pairs] => StartupRatio.Measure((int)Number(pairs)),
    ["spawn"] => SpawnCost.Measure("PlayerBolt"),
    ["spawn", string template] => SpawnCost.Measure(template),
    ["physics"] => PhysicsRatio.Measure(pairs: 210),
    ["physics", string pairs] => PhysicsRatio.Measure((int)Number(pairs)),
    // board [ENTRIES [POSTS [FETCHES [CLIENTS]]]]: the board service on loopback with that many entries stored.
    ["board", .. string[] counts] => BoardLoad.MeasureAsync(Count(counts, 0, 100_000), Count(counts, 1, 5_000), Count(counts, 2, 2_000), Count(counts, 3, 16)).GetAwaiter().GetResult(),
    // proofs [MINUTES]: an endless recording's size, and the board service proving it on loopback.
    ["proofs"] => ProofRun.MeasureAsync(10).GetAwaiter().GetResult(),
    ["proofs", string minutes] => ProofRun.MeasureAsync(Number(minutes)).GetAwaiter().GetResult(),
    _ => RunBenchmarkDotNet(args),
};

static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

static int Count(string[] counts, int index, int fallback) => counts.Length > index ? (int)Number(counts[index]) : fallback;

static int RunBenchmarkDotNet(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
