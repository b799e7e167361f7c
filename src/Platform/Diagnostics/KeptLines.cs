using System.Collections;

namespace Tiltstrike.Platform.Diagnostics;

/// <summary>
/// The newest log lines, kept for tests and reports: their characters in one ring and their places in
/// another, both made once, so keeping a line allocates nothing. The oldest lines give way when either
/// ring is full. A line's text is made into a string only when it is read.
/// </summary>
internal sealed class KeptLines : IReadOnlyList<LogLine>
{
    private readonly int _maxLines;
    private readonly int _maxChars;
    private Place[] _places = [];
    private char[] _chars = [];
    private int _first;
    private int _cursor;

    public KeptLines(int maxLines, int maxChars)
    {
        _maxLines = maxLines;
        _maxChars = maxChars;
    }

    public int Count { get; private set; }

    public LogLine this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            Place place = PlaceAt(index);
            return new LogLine(place.Level, new string(_chars, place.Start, place.Length));
        }
    }

    public void Add(LogLevel level, ReadOnlySpan<char> text)
    {
        if (_places.Length == 0)
        {
            _places = new Place[_maxLines];
            _chars = new char[_maxChars];
        }
        text = text[..Math.Min(text.Length, _maxChars)];
        if (Count == _maxLines)
        {
            DropOldest();
        }
        int start = _cursor;
        if (start + text.Length > _chars.Length)
        {
            // No room before the end: the lines still kept there are the oldest, and go first.
            while (Count > 0 && PlaceAt(0).Start >= start)
            {
                DropOldest();
            }
            start = 0;
        }
        // Lines not yet written over lie ahead of the cursor in the order they came, oldest first.
        while (Count > 0 && PlaceAt(0).Start >= start && PlaceAt(0).Start < start + text.Length)
        {
            DropOldest();
        }
        text.CopyTo(_chars.AsSpan(start));
        _places[(_first + Count) % _maxLines] = new Place(level, start, text.Length);
        Count++;
        _cursor = start + text.Length;
    }

    /// <summary>How many kept lines contain <paramref name="text"/>.</summary>
    public int CountContaining(ReadOnlySpan<char> text)
    {
        int found = 0;
        for (int i = 0; i < Count; i++)
        {
            Place place = PlaceAt(i);
            found += _chars.AsSpan(place.Start, place.Length).Contains(text, StringComparison.Ordinal) ? 1 : 0;
        }
        return found;
    }

    public IEnumerator<LogLine> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private Place PlaceAt(int index) => _places[(_first + index) % _maxLines];

    private void DropOldest()
    {
        _first = (_first + 1) % _maxLines;
        Count--;
    }

    private readonly record struct Place(LogLevel Level, int Start, int Length);
}
