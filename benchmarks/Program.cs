using BenchmarkDotNet.Running;
using Tiltstrike.Benchmarks;

// "level NAME SECONDS" measures a whole headless autopilot run; anything else goes to BenchmarkDotNet,
// e.g. dotnet run -c Release --project benchmarks -- --filter '*FrameLoop*'
if (args is ["level", string scene, string seconds])
{
    return LevelRun.Measure(scene, double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
