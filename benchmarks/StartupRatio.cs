using System.Diagnostics;
using Tiltstrike.TestSupport;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// The game's windowed start to its first title frame against an empty Raylib-cs window presenting its
/// first frame, each timed as a whole process from launch to exit, the two launched in alternation. The
/// game keeps one data folder across its runs, as a returning player's does; its first, untimed run fills
/// the caches. Needs a display (or a virtual one). Goal: at most 1.3.
/// </summary>
internal static class StartupRatio
{
    public static int Measure(int pairs)
    {
        string root = RepositoryRoot.Folder;
        string game = Path.Combine(root, "src", "Tiltstrike", "bin", "Release", "net10.0", "Tiltstrike.dll");
        string anchor = Path.Combine(root, "benchmarks", "EmptyWindow", "bin", "Release", "net10.0", "EmptyWindow.dll");
        foreach (string built in (string[])[game, anchor])
        {
            if (!File.Exists(built))
            {
                Console.Error.WriteLine($"{built} is missing: dotnet build -c Release src/Tiltstrike && dotnet build -c Release benchmarks/EmptyWindow");
                return 1;
            }
        }
        using var data = new TempFolder("tiltstrike-startup-");
        // The run ends after its first frame whose clock passes 0.02 s. The title loads at the end of a
        // frame, and the first frame is counted as 1/60 s, so the run draws the title at least once.
        string[] gameArguments = [game, "--windowed", "--seconds", "0.02", "--data-dir", data.Path];
        double first = Launch(gameArguments);
        Launch([anchor]);
        var ours = new double[pairs];
        var empty = new double[pairs];
        var ratios = new double[pairs];
        for (int i = 0; i < pairs; i++)
        {
            // Alternate which goes first, so neither always follows the other's disk and driver warm-up.
            if (i % 2 == 0)
            {
                ours[i] = Launch(gameArguments);
                empty[i] = Launch([anchor]);
            }
            else
            {
                empty[i] = Launch([anchor]);
                ours[i] = Launch(gameArguments);
            }
            ratios[i] = ours[i] / empty[i];
        }
        Console.WriteLine($"first start with an empty data folder: {first:0.000} s");
        Console.WriteLine($"start to the first title frame, {pairs} alternating pairs: game {Median(ours):0.000} s, empty window {Median(empty):0.000} s");
        Console.WriteLine($"ratio game / empty window: {Median(ratios):0.00} (goal at most 1.3)");
        return 0;
    }

    /// <summary>Seconds from launch to exit of one <c>dotnet</c> process; it must exit cleanly within a minute.</summary>
    private static double Launch(string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        long began = Stopwatch.GetTimestamp();
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Read both streams so a chatty process never blocks on a full pipe.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{arguments[0]} did not exit within a minute");
        }
        double seconds = Stopwatch.GetElapsedTime(began).TotalSeconds;
        Task.WaitAll(output, errors);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{arguments[0]} exited with {process.ExitCode}: {errors.Result.Trim()}");
        }
        return seconds;
    }

    private static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
