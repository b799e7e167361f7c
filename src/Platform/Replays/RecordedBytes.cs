namespace Tiltstrike.Platform.Replays;

/// <summary>
/// Bytes of a recording that no longer change: those a long run wrote out to its spill file, then those still
/// in memory. A recording read from a file has them all in memory. Reading may be done on any thread;
/// <see cref="Dispose"/> lets go of the spill file (the last holder deletes it).
/// </summary>
public sealed class RecordedBytes : IDisposable
{
    private readonly SpillFile? _file;
    private readonly long _inFile;
    private readonly byte[] _inMemory;
    private int _released;

    public RecordedBytes(byte[] bytes)
        : this(null, 0, bytes)
    {
    }

    /// <summary>The first <paramref name="inFile"/> bytes of <paramref name="file"/> (held from here on), then <paramref name="inMemory"/>.</summary>
    internal RecordedBytes(SpillFile? file, long inFile, byte[] inMemory)
    {
        _file = inFile > 0 ? file!.Hold() : null;
        _inFile = _file is null ? 0 : inFile;
        _inMemory = inMemory;
    }

    public long Length => _inFile + _inMemory.Length;

    /// <summary>True when part of the bytes are in a spill file rather than in memory.</summary>
    public bool Spilled => _file is not null;

    /// <summary>
    /// Fills <paramref name="into"/> from <paramref name="offset"/>; a spill file that can no longer be read
    /// (deleted under the game, a failing disk, already let go) throws <see cref="ReplayFormatException"/>.
    /// </summary>
    public void CopyTo(long offset, Span<byte> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offset + into.Length, Length);
        if (offset < _inFile)
        {
            int fromFile = (int)Math.Min(into.Length, _inFile - offset);
            try
            {
                ObjectDisposedException.ThrowIf(Volatile.Read(ref _released) != 0, this);
                _file!.Read(offset, into[..fromFile]);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                throw new ReplayFormatException($"the run's recording could not be read back from {_file!.Path}: {error.Message}");
            }
            into = into[fromFile..];
            offset += fromFile;
        }
        if (into.IsEmpty)
        {
            return;
        }
        _inMemory.AsSpan((int)(offset - _inFile), into.Length).CopyTo(into);
    }

    /// <summary>Why the bytes can no longer be read (the spill file cut short or failing), or null when they can.</summary>
    public string? ReadProblem()
    {
        if (_inFile == 0)
        {
            return null;
        }
        try
        {
            CopyTo(_inFile - 1, stackalloc byte[1]);
            return null;
        }
        catch (ReplayFormatException error)
        {
            return error.Message;
        }
    }

    /// <summary>The same bytes, held apart: each of the two is disposed on its own.</summary>
    internal RecordedBytes Share() => new(_file, _inFile, _inMemory);

    /// <summary>All the bytes in one array: those in memory as they are, spilled ones read back into a new one.</summary>
    internal byte[] Whole() => _file is null ? _inMemory : ToArray();

    public byte[] ToArray()
    {
        var all = new byte[Length];
        CopyTo(0, all);
        return all;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) == 0)
        {
            _file?.Release();
        }
    }
}
