using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tiltstrike.Platform.Diagnostics;

/// <summary>
/// An interpolated log line formatted straight into the log's reused buffer, so a line with numbers and
/// names in it builds no string. Values are formatted with the invariant culture: a log reads the same on
/// every machine.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    private const int FirstLength = 256;

    private readonly Log _log;
    private char[] _chars;
    private int _length;

    public LogText(int literalLength, int formattedCount, Log log)
    {
        _log = log;
        _chars = log.BorrowBuffer() ?? new char[Math.Max(FirstLength, literalLength + formattedCount * 16)];
        _length = 0;
    }

    /// <summary>The line as formatted so far.</summary>
    public readonly ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public void AppendLiteral(string literal) => AppendFormatted(literal.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
    }

    public void AppendFormatted(string? text) => AppendFormatted(text.AsSpan());

    // The numbers lines carry most, formatted through a constrained call so that no build boxes them.
    // (Each without a default for the format: the generic one would be the better match for a lone value.)
    public void AppendFormatted(int value) => AppendNumber(value, null);

    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(long value) => AppendNumber(value, null);

    public void AppendFormatted(long value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(float value) => AppendNumber(value, null);

    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(double value) => AppendNumber(value, null);

    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, format: null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_chars.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
            {
                Reserve(_chars.Length);
            }
            _length += written;
            return;
        }
        AppendFormatted(value is IFormattable formattable ? formattable.ToString(format, CultureInfo.InvariantCulture) : value?.ToString());
    }

    public void AppendFormatted<T>(T value, int alignment, string? format = null)
    {
        int start = _length;
        AppendFormatted(value, format);
        int width = _length - start;
        int padding = Math.Abs(alignment) - width;
        if (padding <= 0)
        {
            return;
        }
        Reserve(padding);
        if (alignment > 0)
        {
            _chars.AsSpan(start, width).CopyTo(_chars.AsSpan(start + padding));
            _chars.AsSpan(start, padding).Fill(' ');
        }
        else
        {
            _chars.AsSpan(_length, padding).Fill(' ');
        }
        _length += padding;
    }

    private void AppendNumber<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        // Grows until the value fits: formatting into too small a buffer writes nothing and says so.
        while (!value.TryFormat(_chars.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
        {
            Reserve(_chars.Length);
        }
        _length += written;
    }

    /// <summary>Hands the buffer back to the log for the next line.</summary>
    internal void Return()
    {
        _log.ReturnBuffer(_chars);
        _chars = [];
        _length = 0;
    }

    private void Reserve(int more)
    {
        if (_length + more <= _chars.Length)
        {
            return;
        }
        var larger = new char[Math.Max(_chars.Length * 2, _length + more)];
        _chars.AsSpan(0, _length).CopyTo(larger);
        _chars = larger;
    }
}
