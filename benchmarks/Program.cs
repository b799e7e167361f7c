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
    ["physics"] => PhysicsRatio.Measure(pairs: 150),
    ["physics", string pairs] => PhysicsRatio.Measure((int)Number(pairs)),
    _ => RunBenchmarkDotNet(args),
};

static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

static int RunBenchmarkDotNet(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
