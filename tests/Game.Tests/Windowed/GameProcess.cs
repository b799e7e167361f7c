using System.Diagnostics;
using System.Text;

namespace Tiltstrike.Game.Tests.Windowed;

/// <summary>Starts the built game executable as a player would, on a display or a virtual one.</summary>
internal static class GameProcess
{
    private const string VirtualScreen = "-screen 0 1280x720x24";

    /// <summary>Why no window can be shown here, or null when one can.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() || HasDisplay())
        {
            return null;
        }
        return FindOnPath("xvfb-run") is null
            ? "no display: DISPLAY and WAYLAND_DISPLAY are unset and xvfb-run is not installed to make a virtual one"
            : null;
    }

    /// <summary>The folder of the game's own build output (the one the tests were built with).</summary>
    public static string BuildFolder()
    {
        // Tests live in tests/Game.Tests/bin/CONFIG/TFM/; the game in src/Tiltstrike/bin/CONFIG/TFM/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        return Path.Combine(RepositoryRoot.Folder, "src", "Tiltstrike", "bin", configuration, framework);
    }

    /// <summary>
    /// Runs Tiltstrike.dll from <paramref name="folder"/> with the given arguments; returns exit code and output.
    /// A run that opens no window (<paramref name="window"/> false) needs no display, virtual or not;
    /// <paramref name="withoutDisplay"/> runs it as on a machine that has none at all.
    /// </summary>
    public static (int Exit, string Output, string Errors) Run(string folder, IEnumerable<string> arguments, TimeSpan limit, bool window = true, bool withoutDisplay = false)
    {
        using Running game = Start(folder, arguments, window && !withoutDisplay, withoutDisplay);
        return game.WaitForExit(limit);
    }

    /// <summary>Starts Tiltstrike.dll as <see cref="Run"/> does and returns at once, so a test can act on the running game.</summary>
    public static Running Start(string folder, IEnumerable<string> arguments, bool window = true, bool withoutDisplay = false)
    {
        string dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (window && OperatingSystem.IsLinux() && !HasDisplay())
        {
            start.FileName = FindOnPath("xvfb-run")!;
            foreach (string a in (string[])["-a", "-s", VirtualScreen, dotnet])
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = dotnet;
        }
        start.ArgumentList.Add(Path.Combine(folder, "Tiltstrike.dll"));
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        return new Running(Process.Start(start)!);
    }

    /// <summary>A started game whose output is collected as it comes.</summary>
    internal sealed class Running : IDisposable
    {
        private readonly StringBuilder _output = new();
        private readonly StringBuilder _errors = new();

        public Running(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => _output.AppendLine(e.Data);
            process.ErrorDataReceived += (_, e) => _errors.AppendLine(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public (int Exit, string Output, string Errors) WaitForExit(TimeSpan limit)
        {
            if (!Process.WaitForExit(limit))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game did not exit within {limit.TotalSeconds} s; its errors so far:\n{_errors}");
            }
            Process.WaitForExit();
            return (Process.ExitCode, _output.ToString(), _errors.ToString());
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }
            Process.Dispose();
        }
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Copies a build folder, so a test can change its assets without touching the real one.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
