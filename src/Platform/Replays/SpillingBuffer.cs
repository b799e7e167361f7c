using System.Buffers;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// A growing run of bytes kept in fixed segments lent by the shared array pool, so a recording that grows for
/// minutes never copies what it holds. Given a spill folder, each segment that fills is written to a file
/// and its memory reused, so however long the run the buffer holds one segment; without one, or once
/// writing failed, segments pile up in memory as before. <see cref="Release"/> hands everything back.
/// </summary>
internal sealed class SpillingBuffer(int segmentLength, SpillFolder? folder = null, string kind = "")
{
    private readonly List<byte[]> _segments = new(64);
    private int _usedInLast;
    private SpillFile? _spill;
    private bool _spilling = folder is not null;

    public long Count => Spilled + (_segments.Count == 0 ? 0 : (long)(_segments.Count - 1) * segmentLength + _usedInLast);

    private long Spilled => _spill?.Length ?? 0;

    public void Add(byte value)
    {
        Room()[0] = value;
        _usedInLast++;
    }

    public void Add(ReadOnlySpan<byte> values)
    {
        while (values.Length > 0)
        {
            Span<byte> room = Room();
            int taken = Math.Min(room.Length, values.Length);
            values[..taken].CopyTo(room);
            _usedInLast += taken;
            values = values[taken..];
        }
    }

    /// <summary>What the buffer holds now, as bytes of their own: later additions do not reach them.</summary>
    public RecordedBytes Snapshot()
    {
        long inMemory = Count - Spilled;
        var tail = new byte[inMemory];
        int at = 0;
        for (int i = 0; i < _segments.Count; i++)
        {
            int used = i == _segments.Count - 1 ? _usedInLast : segmentLength;
            _segments[i].AsSpan(0, used).CopyTo(tail.AsSpan(at));
            at += used;
        }
        return new RecordedBytes(_spill, Spilled, tail);
    }

    public void Release()
    {
        foreach (byte[] segment in _segments)
        {
            ArrayPool<byte>.Shared.Return(segment);
        }
        _segments.Clear();
        _usedInLast = 0;
        _spill?.Release();
        _spill = null;
    }

    /// <summary>The free part of the last segment, after writing it out or starting a new one when it is full.</summary>
    private Span<byte> Room()
    {
        if (_segments.Count == 1 && _usedInLast == segmentLength && TrySpill())
        {
            _usedInLast = 0;
        }
        else if (_segments.Count == 0 || _usedInLast == segmentLength)
        {
            _segments.Add(ArrayPool<byte>.Shared.Rent(segmentLength));
            _usedInLast = 0;
        }
        return _segments[^1].AsSpan(_usedInLast, segmentLength - _usedInLast);
    }

    /// <summary>Writes the one full segment out; false (and no more tries) when there is no file or it fails.</summary>
    private bool TrySpill()
    {
        if (!_spilling)
        {
            return false;
        }
        _spill ??= folder!.Create(kind);
        if (_spill is null)
        {
            _spilling = false;
            return false;
        }
        try
        {
            _spill.Append(_segments[0].AsSpan(0, segmentLength));
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _spilling = false;
            folder!.Failed(error);
            return false;
        }
    }
}
