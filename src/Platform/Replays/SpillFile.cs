using Microsoft.Win32.SafeHandles;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// Bytes of one run written out as its buffers fill, so a long run does not keep them in memory. Only the
/// recorder appends; what was appended never changes, so recordings of the run read it from any thread.
/// The file is held open exclusively (a start's clean-up passes over it) and is deleted once the recorder
/// and every recording made from it have let go, or when its handle is collected if one never does.
/// </summary>
internal sealed class SpillFile
{
    private readonly SafeFileHandle _handle;
    private int _holders = 1;

    private SpillFile(string path, SafeFileHandle handle)
    {
        Path = path;
        _handle = handle;
    }

    public string Path { get; }

    /// <summary>Bytes appended so far.</summary>
    public long Length { get; private set; }

    /// <summary>A new file at <paramref name="path"/>, held by the caller; an existing file there is never taken over.</summary>
    public static SpillFile Create(string path) =>
        new(path, File.OpenHandle(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, FileOptions.DeleteOnClose));

    /// <summary>Writes <paramref name="bytes"/> after what is there; on failure (a full disk) the length stays as it was.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        RandomAccess.Write(_handle, bytes, Length);
        Length += bytes.Length;
    }

    /// <summary>Fills <paramref name="into"/> from <paramref name="offset"/>, which must lie within what was appended.</summary>
    public void Read(long offset, Span<byte> into)
    {
        while (into.Length > 0)
        {
            int read = RandomAccess.Read(_handle, into, offset);
            if (read == 0)
            {
                throw new IOException($"{Path} is shorter than what was written to it");
            }
            offset += read;
            into = into[read..];
        }
    }

    /// <summary>One more holder; each lets go with <see cref="Release"/>.</summary>
    public SpillFile Hold()
    {
        Interlocked.Increment(ref _holders);
        return this;
    }

    public void Release()
    {
        if (Interlocked.Decrement(ref _holders) == 0)
        {
            _handle.Dispose();
        }
    }
}
