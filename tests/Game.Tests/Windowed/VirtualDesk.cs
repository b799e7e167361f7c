using System.Diagnostics;
using System.Text;

namespace Tiltstrike.Game.Tests.Windowed;

/// <summary>
/// A person at a desk, simulated: a virtual display of its own (so parallel tests never share a screen or
/// a keyboard focus), the built game in a window on it, and xdotool for the mouse and the keys. The game's
/// log file in its data folder says what happened.
/// </summary>
internal sealed class VirtualDesk : IDisposable
{
    private readonly Process _display;
    private readonly Process _game;
    private readonly StringBuilder _errors = new();
    private readonly string _log;

    public VirtualDesk(string gameFolder, string dataFolder, params string[] arguments)
    {
        _display = Start("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"], null);
        string? number = _display.StandardOutput.ReadLine();
        Display = ":" + (number ?? throw new InvalidOperationException("Xvfb gave no display number"));
        _log = Path.Combine(dataFolder, "tiltstrike.log");
        string dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        _game = Start(dotnet, [Path.Combine(gameFolder, "Tiltstrike.dll"), "--windowed", "--data-dir", dataFolder, .. arguments], gameFolder);
        _game.ErrorDataReceived += (_, e) => _errors.AppendLine(e.Data);
        _game.BeginErrorReadLine();
    }

    /// <summary>Why such a desk cannot be set up here, or null.</summary>
    public static string? Problem() =>
        !OperatingSystem.IsLinux() ? "xdotool and Xvfb drive X11 on Linux only"
        : GameProcess.FindOnPath("Xvfb") is null ? "Xvfb is not installed (.ci/run installs it)"
        : GameProcess.FindOnPath("xdotool") is null ? "xdotool is not installed (.ci/run installs it)"
        : null;

    public string Display { get; }

    public string Errors => _errors.ToString();

    /// <summary>Waits until the game's log has <paramref name="times"/> lines containing <paramref name="text"/>.</summary>
    public void WaitFor(string text, int times = 1, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (_game.HasExited)
            {
                throw new InvalidOperationException($"The game ended (code {_game.ExitCode}) before \"{text}\"; its errors:\n{Errors}");
            }
            if (File.Exists(_log) && LogCount(text) >= times)
            {
                return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No \"{text}\" in the log within {seconds} s; the log:\n{ReadLog()}");
    }

    public bool LogHas(string text) => ReadLog().Contains(text, StringComparison.Ordinal);

    /// <summary>A click held about 100 ms at a window pixel.</summary>
    public void Click(int x, int y)
    {
        Tool("mousemove", "--sync", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Tool("mousedown", "1");
        Thread.Sleep(100);
        Tool("mouseup", "1");
    }

    /// <summary>A click as quick as a tool makes it: down and up again with no pause, well inside one frame.</summary>
    public void Tap(int x, int y)
    {
        Tool("mousemove", "--sync", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Tool("click", "1");
    }

    /// <summary>
    /// The button held where it is, then let go, moved to a window pixel and pressed again all at once, well
    /// inside one frame, and let go again about 100 ms later.
    /// </summary>
    public void PressAgainAt(int x, int y)
    {
        Tool("mousedown", "1");
        Thread.Sleep(150);
        Tool("mouseup", "1", "mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture), "mousedown", "1");
        Thread.Sleep(100);
        Tool("mouseup", "1");
    }

    /// <summary>How many lines of the game's log contain <paramref name="text"/>.</summary>
    public int LogCount(string text) => ReadLog().Split('\n').Count(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>A key tapped as a person does: held about 80 ms.</summary>
    public void Key(string key)
    {
        Tool("keydown", key);
        Thread.Sleep(80);
        Tool("keyup", key);
        Thread.Sleep(250);
    }

    /// <summary>Waits for the game to end by itself and returns its exit code.</summary>
    public int WaitForExit(double seconds = 30)
    {
        if (!_game.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            throw new TimeoutException($"The game did not end within {seconds} s; the log:\n{ReadLog()}");
        }
        return _game.ExitCode;
    }

    public void Dispose()
    {
        foreach (Process process in (Process[])[_game, _display])
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process.Dispose();
        }
    }

    private string ReadLog()
    {
        try
        {
            using var stream = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    private void Tool(params string[] arguments)
    {
        using Process tool = Start("xdotool", arguments, null);
        tool.WaitForExit();
    }

    private Process Start(string program, IEnumerable<string> arguments, string? folder)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (folder is not null)
        {
            start.WorkingDirectory = folder;
        }
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        if (Display is not null)
        {
            start.Environment["DISPLAY"] = Display;
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(start)!;
    }
}
