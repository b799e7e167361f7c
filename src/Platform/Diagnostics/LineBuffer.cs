/*
 * Set starts a line over and the Append methods extend it, each reserving room before writing at
 * the current length.
 */
using System.Globalization;

namespace Tiltstrike.Platform.Diagnostics;

/// <summary>One line of text put together in a reused array, grown only when a longer line comes.</summary>
internal sealed class LineBuffer
{
    private char[] _chars = new char[256];
    private int _length;

    /// <summary>
    /// A view of the live array, so read it before the next Set or Append.
    /// </summary>
    public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public void Set(ReadOnlySpan<char> prefix, ReadOnlySpan<char> text)
    {
        _length = 0;
        Append(prefix);
        Append(text);
    }

    public void Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
    }

    public void Append(int number)
    {
        // The longest int, -2147483648, takes 11 characters, so TryFormat cannot run short.
        Reserve(11);
        number.TryFormat(_chars.AsSpan(_length), out int written, provider: CultureInfo.InvariantCulture);
        _length += written;
    }

    private void Reserve(int more)
    {
        if (_length + more > _chars.Length)
        {
            // Doubling 256 gives 512; a line needing 600 gets 600.
            Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));
        }
    }
}
