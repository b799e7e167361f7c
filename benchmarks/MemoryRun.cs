using System.Diagnostics;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.TestSupport;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// A long endless-mode run, headless with the autopilot: after each minute of play the managed heap after
/// a full, compacting collection, and the process's working set, with a data folder as the game has. Goal: the heap from minute 2 to the last
/// minute grows less than 2 %.
/// </summary>
public static class MemoryRun
{
    private const float Frame = 1f / 60f;
    private const int FramesPerMinute = 60 * 60;

    public static int Measure(int minutes)
    {
        // A data folder, as the game has: the recording spills there instead of growing in memory.
        using var data = new TempFolder("tiltstrike-memory-");
        using var level = new ShippedLevel("Endless", seconds: minutes * 60 + 1, dataFolder: data.Path);
        Engine engine = level.Engine;
        Session session = level.Session;
        var heap = new long[minutes + 1];
        var workingSet = new long[minutes + 1];
        var committed = new long[minutes + 1];
        var clock = Stopwatch.StartNew();
        Console.WriteLine("minute  heap after full GC (KiB)  GC committed (MiB)  working set (MiB)  kills  scene");
        for (int minute = 1; minute <= minutes; minute++)
        {
            for (int f = 0; f < FramesPerMinute; f++)
            {
                session.Step(Frame);
            }
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            heap[minute] = GC.GetTotalMemory(forceFullCollection: false);
            using var process = Process.GetCurrentProcess();
            workingSet[minute] = process.WorkingSet64;
            // What the collector holds from the system, beside the heap it reports: the rest of the working set is code and native memory.
            committed[minute] = GC.GetGCMemoryInfo(GCKind.FullBlocking).TotalCommittedBytes;
            Console.WriteLine($"{minute,6} {heap[minute] / 1024,26} {committed[minute] / (1024 * 1024),19} {workingSet[minute] / (1024 * 1024),18} {KillsOf(engine),6}  {engine.Scenes.Active?.Name}");
        }
        if (minutes >= 3)
        {
            double growth = (heap[minutes] - heap[2]) / (double)heap[2];
            double setGrowth = (workingSet[minutes] - workingSet[2]) / (double)workingSet[2];
            Console.WriteLine($"heap growth from minute 2 to {minutes}: {growth * 100:0.00} % (goal under 2 %); GC committed {(committed[minutes] - committed[2]) / 1024} KiB; working set {setGrowth * 100:0.00} %");
        }
        Console.WriteLine($"{minutes} minutes of play in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    private static int KillsOf(Engine engine) => engine.Scenes.FindComponent<Tiltstrike.Game.Flight.ShipController>() is { } ship ? ship.Kills : -1;
}
