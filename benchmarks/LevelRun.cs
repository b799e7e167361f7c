using System.Diagnostics;
using Tiltstrike.Game;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// A whole headless run of a level with the autopilot, as a player would fly it: how many times faster than
/// real time it simulates while the game is running, and what each frame allocates, split into frames that
/// spawn or remove objects and frames that do not.
/// </summary>
public static class LevelRun
{
    private const float Frame = 1f / 60f;

    public static int Measure(string scene, double seconds)
    {
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = EngineOptions.ShippedAssets,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = scene, Seconds = seconds });
        GameSession.Prepare(session);
        session.Begin();
        session.Step(Frame);
        if (engine.Scenes.Active?.Name != scene)
        {
            Console.Error.WriteLine($"Scene \"{scene}\" did not load; see the log above");
            return 1;
        }
        var quiet = new List<long>();
        long busyFrames = 0;
        long busyBytes = 0;
        double runningWall = 0;
        double runningSim = 0;
        var clock = Stopwatch.StartNew();
        bool going = true;
        while (going)
        {
            long churn = engine.Scenes.SpawnCount + engine.RemovedCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            double start = clock.Elapsed.TotalSeconds;
            going = session.Step(Frame);
            double wall = clock.Elapsed.TotalSeconds - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first seconds load the scene and warm caches; frozen frames (panels up) are not play.
            if (engine.Clock.RealTime < 5f || engine.Clock.TimeScale <= 0f)
            {
                continue;
            }
            runningWall += wall;
            runningSim += Frame;
            if (engine.Scenes.SpawnCount + engine.RemovedCount == churn)
            {
                quiet.Add(bytes);
            }
            else
            {
                busyFrames++;
                busyBytes += bytes;
            }
        }
        quiet.Sort();
        Console.WriteLine($"scene {scene}, outcome {session.Outcome()}, {runningSim:0.0} s of play in {runningWall:0.00} s: {runningSim / Math.Max(runningWall, 1e-9):0} times real time");
        if (quiet.Count > 0)
        {
            Console.WriteLine($"frames without spawns or removals: {quiet.Count}, of which {quiet.Count(b => b == 0)} allocated nothing; mean {quiet.Average():0.0} B, max {quiet[^1]} B");
        }
        Console.WriteLine($"frames with spawns or removals: {busyFrames}, mean {(busyFrames > 0 ? busyBytes / (double)busyFrames : 0):0} B");
        Console.WriteLine($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB");
        return 0;
    }
}
