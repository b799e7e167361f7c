namespace Tiltstrike.Platform.Diagnostics;

/// <summary>
/// Where formatted log lines go: standard error (when echoing) and the log file. A run of identical lines is
/// written once, followed by one "(repeated N times)" line when it ends; lines are put together in two
/// reused buffers (this one, the one before, and the repeat note), so writing allocates nothing. Nothing here ever throws: when the
/// file cannot be written any more (a full disk, a removed or read-only folder) the output says so once on
/// standard error and keeps going there, so no line is lost and the game never stops for its log.
/// </summary>
internal sealed class LogOutput : IDisposable
{
    private readonly bool _echo;
    private RotatingLogFile? _file;
    private bool _fileLost;
    private LineBuffer _line = new();
    private LineBuffer _last = new();
    private readonly LineBuffer _note = new();
    private bool _hasLast;
    private bool _lastToTerminal;
    private int _repeats;

    public LogOutput(bool echo) => _echo = echo;

    /// <summary>The file lines go to, or null when there is none (never opened, or lost to a failure).</summary>
    public string? FilePath => _file?.Path;

    /// <summary>Starts writing to a file; the problem when it cannot be opened, else null.</summary>
    public string? OpenFile(string path, long capBytes)
    {
        Flush();
        CloseFile();
        try
        {
            _file = new RotatingLogFile(path, capBytes);
            _fileLost = false;
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return error.Message;
        }
    }

    /// <param name="toTerminal">Whether an echoing log shows the line on standard error: warnings and errors are, chatter is kept for the file.</param>
    public void Write(ReadOnlySpan<char> prefix, ReadOnlySpan<char> text, bool toTerminal)
    {
        _line.Set(prefix, text);
        if (_hasLast && _line.Text.SequenceEqual(_last.Text))
        {
            _repeats++;
            return;
        }
        Flush();
        Emit(_line.Text, toTerminal);
        (_last, _line) = (_line, _last);
        _hasLast = true;
        _lastToTerminal = toTerminal;
    }

    /// <summary>Writes out a pending run of repeats.</summary>
    public void Flush()
    {
        if (_repeats == 1)
        {
            Emit(_last.Text, _lastToTerminal);
        }
        else if (_repeats > 1)
        {
            _note.Set("(repeated ", "");
            _note.Append(_repeats);
            _note.Append(" times)");
            Emit(_note.Text, _lastToTerminal);
        }
        _repeats = 0;
    }

    private void Emit(ReadOnlySpan<char> formatted, bool toTerminal)
    {
        if (_file is { } file)
        {
            try
            {
                file.WriteLine(formatted);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                LoseFile(file, error.Message);
            }
        }
        if ((_echo && toTerminal) || _fileLost)
        {
            ToStandardError(formatted);
        }
    }

    private void LoseFile(RotatingLogFile file, string reason)
    {
        CloseFile();
        _fileLost = true;
        ToStandardError($"warning: the log file {file.Path} cannot be written ({reason}); the log goes on on standard error only");
    }

    private void CloseFile()
    {
        RotatingLogFile? file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Its last buffered bytes had nowhere to go; the lines themselves went to standard error too.
        }
    }

    private static void ToStandardError(ReadOnlySpan<char> formatted)
    {
        try
        {
            Console.Error.WriteLine(formatted);
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException)
        {
            // A closed terminal: there is nowhere left to say anything.
        }
    }

    public void Dispose()
    {
        Flush();
        CloseFile();
    }
}
