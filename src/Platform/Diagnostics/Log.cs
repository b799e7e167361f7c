using System.Runtime.CompilerServices;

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
/// echoing), and kept in memory so tests and reports can read them. Writing a line never throws, whatever the
/// disk or the listeners do, and allocates nothing: interpolated lines are formatted into a reused buffer
/// (<see cref="LogText"/>), and a line becomes a string only for a listener or a reader of <see cref="Lines"/>.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Lines kept in memory; older ones are dropped, the counts keep going.</summary>
    public const int KeptLines = 4_000;

    /// <summary>Characters of text kept in memory; past them older lines are dropped too.</summary>
    public const int KeptCharacters = 256 * 1024;

    /// <summary>Size in bytes at which the log file is rotated.</summary>
    public const long DefaultFileCap = 4L * 1024 * 1024;

    private readonly KeptLines _lines = new(KeptLines, KeptCharacters);
    private readonly LogOutput _output;
    private char[]? _buffer;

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

    public void Info([InterpolatedStringHandlerArgument("")] ref LogText text) => Write(LogLevel.Info, ref text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Warning([InterpolatedStringHandlerArgument("")] ref LogText text) => Write(LogLevel.Warning, ref text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Error([InterpolatedStringHandlerArgument("")] ref LogText text) => Write(LogLevel.Error, ref text);

    /// <summary>True when some kept line contains <paramref name="text"/>.</summary>
    public bool Contains(string text) => _lines.CountContaining(text) > 0;

    public int Count(string text) => _lines.CountContaining(text);

    public void Write(LogLevel level, string text) => Write(level, text, text);

    private void Write(LogLevel level, ref LogText text)
    {
        try
        {
            Write(level, text.Text, null);
        }
        finally
        {
            text.Return();
        }
    }

    /// <param name="made">The line as a string when the caller already has one, so a listener gets that one.</param>
    private void Write(LogLevel level, ReadOnlySpan<char> text, string? made)
    {
        LineCount++;
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        _lines.Add(level, text);
        ReadOnlySpan<char> prefix = level switch
        {
            LogLevel.Error => "error: ",
            LogLevel.Warning => "warning: ",
            _ => "",
        };
        _output.Write(prefix, text, level != LogLevel.Info);
        if (Written is { } listeners)
        {
            Tell(listeners, new LogLine(level, made ?? new string(text)));
        }
    }

    /// <summary>The buffer an interpolated line is formatted into; null while another line is using it.</summary>
    internal char[]? BorrowBuffer()
    {
        char[]? buffer = _buffer;
        _buffer = null;
        return buffer;
    }

    internal void ReturnBuffer(char[] buffer)
    {
        if (buffer.Length >= (_buffer?.Length ?? 0))
        {
            _buffer = buffer;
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
                _output.Write("error: ", $"a log listener failed: {error.GetType().Name}: {error.Message}", toTerminal: true);
            }
        }
    }

    public void Dispose() => _output.Dispose();
}
