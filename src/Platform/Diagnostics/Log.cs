namespace Tiltstrike.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The debug log: plain lines to a log file (every line) and to standard error (warnings and errors, when
/// echoing), and kept in memory so tests and reports can read them. Writing a line never throws, whatever the disk or the listeners do.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Lines kept in memory; older ones are dropped, the counts keep going.</summary>
    public const int KeptLines = 4_000;

    /// <summary>Size in bytes at which the log file is rotated.</summary>
    public const long DefaultFileCap = 4L * 1024 * 1024;

    private readonly List<LogLine> _lines = [];
    private readonly LogOutput _output;

    public Log(bool echoToStandardError = false) => _output = new LogOutput(echoToStandardError);

    public IReadOnlyList<LogLine> Lines => _lines;

    public int LineCount { get; private set; }

    public int ErrorCount { get; private set; }

    public event Action<LogLine>? Written;

    /// <summary>The file the log is being written to, or null.</summary>
    public string? FilePath => _output.FilePath;

    /// <summary>
    /// Also writes every line to <paramref name="path"/>, replacing an older log there; past
    /// <paramref name="capBytes"/> the file is kept as "path.1" and a new one begins.
    /// </summary>
    public void WriteToFile(string path, long capBytes = DefaultFileCap)
    {
        if (_output.OpenFile(path, capBytes) is { } problem)
        {
            Warning($"Log file {path} cannot be written: {problem}");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>True when some kept line contains <paramref name="text"/>.</summary>
    public bool Contains(string text) => _lines.Exists(l => l.Text.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => _lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        LineCount++;
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        if (_lines.Count >= KeptLines)
        {
            _lines.RemoveRange(0, KeptLines / 4);
        }
        _lines.Add(line);
        string formatted = level switch
        {
            LogLevel.Error => "error: " + text,
            LogLevel.Warning => "warning: " + text,
            _ => text,
        };
        _output.Write(formatted, level != LogLevel.Info);
        if (Written is { } listeners)
        {
            Tell(listeners, line);
        }
    }

    private void Tell(Action<LogLine> listeners, LogLine line)
    {
        foreach (Action<LogLine> listener in listeners.GetInvocationList().Cast<Action<LogLine>>())
        {
            try
            {
                listener(line);
            }
            catch (Exception error)
            {
                // Not a log line of its own: a listener that fails on every line would feed itself.
                _output.Write($"error: a log listener failed: {error.GetType().Name}: {error.Message}", toTerminal: true);
            }
        }
    }

    public void Dispose() => _output.Dispose();
}
