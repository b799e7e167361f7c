using System.Collections;

namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// A trail's points, oldest first, in a ring: a point joins at the head and the oldest leave from the
/// tail without shifting the rest, so a trail that flies for minutes moves no memory.
/// </summary>
internal sealed class TrailPoints : IReadOnlyList<TrailPoint>
{
    private TrailPoint[] _ring = new TrailPoint[4];
    private int _first;

    public int Count { get; private set; }

    public TrailPoint this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            return _ring[(_first + index) % _ring.Length];
        }
    }

    /// <summary>The newest point; only when <see cref="Count"/> is above 0.</summary>
    public TrailPoint Newest => _ring[(_first + Count - 1) % _ring.Length];

    /// <summary>Makes room for <paramref name="capacity"/> points, keeping those there.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= _ring.Length)
        {
            return;
        }
        var larger = new TrailPoint[capacity];
        for (int i = 0; i < Count; i++)
        {
            larger[i] = this[i];
        }
        _ring = larger;
        _first = 0;
    }

    public void Add(TrailPoint point)
    {
        if (Count == _ring.Length)
        {
            Reserve(_ring.Length * 2);
        }
        _ring[(_first + Count) % _ring.Length] = point;
        Count++;
    }

    /// <summary>Drops the <paramref name="count"/> oldest points.</summary>
    public void DropOldest(int count)
    {
        count = Math.Clamp(count, 0, Count);
        _first = (_first + count) % _ring.Length;
        Count -= count;
    }

    public void Clear()
    {
        _first = 0;
        Count = 0;
    }

    public IEnumerator<TrailPoint> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
