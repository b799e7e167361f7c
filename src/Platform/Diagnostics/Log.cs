using System.Text;

namespace Tiltstrike.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The debug log: plain lines to standard error (when echoing) and to a log file, and kept in memory so
/// tests and reports can read them.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Lines kept in memory; older ones are dropped, the counts keep going.</summary>
    public const int KeptLines = 4_000;

    private readonly List<LogLine> _lines = [];
    private readonly bool _echo;
    private StreamWriter? _file;

    public Log(bool echoToStandardError = false) => _echo = echoToStandardError;

    public IReadOnlyList<LogLine> Lines => _lines;

    public int LineCount { get; private set; }

    public int ErrorCount { get; private set; }

    public event Action<LogLine>? Written;

    /// <summary>Also writes every line to <paramref name="path"/>, replacing an older log there.</summary>
    public void WriteToFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file?.Dispose();
            _file = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} cannot be written: {error.Message}");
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
        if (_echo)
        {
            Console.Error.WriteLine(formatted);
        }
        _file?.WriteLine(formatted);
        Written?.Invoke(line);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
