using System.Text;

namespace Tiltstrike.Platform.Diagnostics;

/// <summary>
/// The log file: one line per write, flushed at once so a crash keeps everything before it. Past its size
/// cap the file becomes the one previous file ("name.1") and a fresh one starts, so a chatty run never fills
/// the disk. Every failure is thrown to the caller, which decides what to do without a file.
/// </summary>
internal sealed class RotatingLogFile : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly long _capBytes;
    private StreamWriter? _writer;
    private long _bytes;

    /// <summary>Opens <paramref name="path"/>, replacing the log of an earlier run there.</summary>
    public RotatingLogFile(string path, long capBytes)
    {
        Path = path;
        _capBytes = capBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = Open(path);
    }

    public string Path { get; }

    /// <summary>Where the file goes when it reaches its cap.</summary>
    public string PreviousPath => Path + ".1";

    public void WriteLine(ReadOnlySpan<char> line)
    {
        ObjectDisposedException.ThrowIf(_writer is null, this);
        _writer.WriteLine(line);
        _bytes += s_utf8.GetByteCount(line) + 1;
        if (_bytes >= _capBytes)
        {
            Rotate();
        }
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        File.Move(Path, PreviousPath, overwrite: true);
        _writer = Open(Path);
        _bytes = 0;
    }

    private static StreamWriter Open(string path) => new(path, append: false, s_utf8) { AutoFlush = true };

    public void Dispose()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        writer?.Dispose();
    }
}
