using System.Diagnostics;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.TestSupport;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// A whole headless run of a level with the autopilot, as a player would fly it: how many times faster than
/// real time it simulates while the game is running, and what each frame allocates, split into frames that
/// spawn or remove objects and quiet frames. A frame right after a spawn counts as busy too: what was spawned
/// joins the physics and starts there.
/// </summary>
public static class LevelRun
{
    /// <summary>Every campaign level, the endless mode and the tutorial.</summary>
    public static readonly string[] Shipped = ["Stage1", "Stage2", "Stage3", "Stage4", "Stage5", "Endless", "tutorial"];

    private const float Frame = 1f / 60f;

    public readonly record struct Figures(
        string Scene, string Outcome, double PlaySeconds, double WallSeconds, int QuietFrames, int QuietAllocating,
        long QuietMaxBytes, double QuietMeanBytes, long BusyFrames, double BusyMeanBytes,
        IReadOnlyList<(int Frame, long Bytes)> QuietAllocations)
    {
        public double TimesRealTime => PlaySeconds / Math.Max(WallSeconds, 1e-9);
    }

    public static int Measure(string scene, double seconds)
    {
        if (Run(scene, seconds) is not { } figures)
        {
            return 1;
        }
        Console.WriteLine($"scene {scene}, outcome {figures.Outcome}, {figures.PlaySeconds:0.0} s of play in {figures.WallSeconds:0.00} s: {figures.TimesRealTime:0} times real time");
        Console.WriteLine($"quiet frames (no spawn or removal in them or the frame before): {figures.QuietFrames}, of which {figures.QuietFrames - figures.QuietAllocating} allocated nothing; mean {figures.QuietMeanBytes:0.0} B, max {figures.QuietMaxBytes} B");
        Console.WriteLine($"frames with spawns or removals, or just after: {figures.BusyFrames}, mean {figures.BusyMeanBytes:0} B");
        foreach ((int frame, long bytes) in figures.QuietAllocations)
        {
            Console.WriteLine($"  quiet frame {frame} allocated {bytes} B");
        }
        Console.WriteLine($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB");
        return 0;
    }

    /// <summary>Each shipped scene in turn, one line each. Goals: at least 100 times real time, no quiet frame allocating.</summary>
    public static int MeasureAll(double seconds)
    {
        Console.WriteLine("scene     outcome   x real time  quiet frames  allocating  max B  busy frames  mean busy B");
        int failed = 0;
        foreach (string scene in Shipped)
        {
            if (Run(scene, seconds) is not { } f)
            {
                failed++;
                continue;
            }
            Console.WriteLine($"{f.Scene,-9} {f.Outcome,-9} {f.TimesRealTime,11:0} {f.QuietFrames,13} {f.QuietAllocating,11} {f.QuietMaxBytes,6} {f.BusyFrames,12} {f.BusyMeanBytes,12:0}");
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Untimed flights of the level let the JIT reach its final code, as it has a minute into a real session;
    /// the flight after them is measured. A short level's one flight is over before the hot methods are
    /// compiled again at their last tier, so it is flown again until the warm-up has lasted a few seconds.
    /// </summary>
    public static Figures? Run(string scene, double seconds)
    {
        const double WarmUpSeconds = 150;
        TimeSpan warmUpAtLeast = TimeSpan.FromSeconds(3);
        var warming = Stopwatch.StartNew();
        do
        {
            if (Fly(scene, Math.Min(seconds, WarmUpSeconds)) is null)
            {
                return null;
            }
        }
        while (warming.Elapsed < warmUpAtLeast);
        return Fly(scene, seconds);
    }

    private static Figures? Fly(string scene, double seconds)
    {
        using var level = new ShippedLevel(scene, seconds: (float)seconds);
        Engine engine = level.Engine;
        Session session = level.Session;
        session.Step(Frame);
        if (engine.Scenes.Active?.Name != scene)
        {
            Console.Error.WriteLine($"Scene \"{scene}\" did not load; see the log above");
            return null;
        }
        int quietFrames = 0;
        int quietAllocating = 0;
        long quietMax = 0;
        long quietBytes = 0;
        long busyFrames = 0;
        long busyBytes = 0;
        var quietAllocations = new List<(int, long)>();
        int frame = 0;
        double runningWall = 0;
        double runningSim = 0;
        var clock = Stopwatch.StartNew();
        bool going = true;
        bool lastBusy = true;
        while (going)
        {
            long churn = engine.Scenes.SpawnCount + engine.RemovedCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            double start = clock.Elapsed.TotalSeconds;
            going = session.Step(Frame);
            double wall = clock.Elapsed.TotalSeconds - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool busy = engine.Scenes.SpawnCount + engine.RemovedCount != churn;
            bool quiet = !busy && !lastBusy;
            lastBusy = busy;
            frame++;
            // The first seconds load the scene and warm caches; frozen frames (panels up) are not play.
            if (engine.Clock.RealTime < 5f || engine.Clock.TimeScale <= 0f)
            {
                continue;
            }
            runningWall += wall;
            runningSim += Frame;
            if (quiet)
            {
                quietFrames++;
                quietBytes += bytes;
                quietMax = Math.Max(quietMax, bytes);
                if (bytes > 0)
                {
                    quietAllocating++;
                    quietAllocations.Add((frame, bytes));
                }
            }
            else
            {
                busyFrames++;
                busyBytes += bytes;
            }
        }
        return new Figures(scene, session.Outcome(), runningSim, runningWall, quietFrames, quietAllocating, quietMax,
            quietFrames > 0 ? quietBytes / (double)quietFrames : 0, busyFrames, busyFrames > 0 ? busyBytes / (double)busyFrames : 0,
            quietAllocations);
    }
}
