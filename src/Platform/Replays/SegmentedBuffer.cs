using System.Buffers;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// A growing run of values kept in fixed segments lent by the shared array pool, so a recording that grows
/// for minutes never copies what it holds and, once a first run has handed its segments back, takes
/// no new memory while it grows. <see cref="Release"/> hands the segments back; the buffer is then empty.
/// </summary>
internal sealed class SegmentedBuffer<T>(int segmentLength)
{
    private readonly List<T[]> _segments = new(64);
    private int _usedInLast;

    public long Count => _segments.Count == 0 ? 0 : (long)(_segments.Count - 1) * segmentLength + _usedInLast;

    public void Add(T value)
    {
        Room()[0] = value;
        _usedInLast++;
    }

    public void Add(ReadOnlySpan<T> values)
    {
        while (values.Length > 0)
        {
            Span<T> room = Room();
            int taken = Math.Min(room.Length, values.Length);
            values[..taken].CopyTo(room);
            _usedInLast += taken;
            values = values[taken..];
        }
    }

    /// <summary>The newest value; only when <see cref="Count"/> is above 0.</summary>
    public T Last => _segments[^1][_usedInLast - 1];

    public T[] ToArray()
    {
        var all = new T[Count];
        int at = 0;
        for (int i = 0; i < _segments.Count; i++)
        {
            int used = i == _segments.Count - 1 ? _usedInLast : segmentLength;
            _segments[i].AsSpan(0, used).CopyTo(all.AsSpan(at));
            at += used;
        }
        return all;
    }

    public void Release()
    {
        foreach (T[] segment in _segments)
        {
            ArrayPool<T>.Shared.Return(segment);
        }
        _segments.Clear();
        _usedInLast = 0;
    }

    /// <summary>The free part of the last segment, after starting a new one when it is full.</summary>
    private Span<T> Room()
    {
        if (_segments.Count == 0 || _usedInLast == segmentLength)
        {
            _segments.Add(ArrayPool<T>.Shared.Rent(segmentLength));
            _usedInLast = 0;
        }
        return _segments[^1].AsSpan(_usedInLast, segmentLength - _usedInLast);
    }
}
