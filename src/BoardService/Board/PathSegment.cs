using System.Text;
using Microsoft.AspNetCore.Http.Features;

namespace Tiltstrike.BoardService.Board;

/// <summary>
/// Decodes one path segment as the game's client encodes names: "+" for a space, "%hh" for any other byte,
/// the whole read as UTF-8. Anything that is not exactly that is refused, never guessed at.
/// </summary>
public static class PathSegment
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The decoded text, or null when a percent escape is cut short or the bytes are not UTF-8.</summary>
    public static string? Decode(string raw)
    {
        var bytes = new List<byte>(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c == '%')
            {
                if (i + 2 >= raw.Length || !IsHex(raw[i + 1]) || !IsHex(raw[i + 2]))
                {
                    return null;
                }
                bytes.Add((byte)((HexValue(raw[i + 1]) << 4) | HexValue(raw[i + 2])));
                i += 2;
            }
            else if (c == '+')
            {
                bytes.Add((byte)' ');
            }
            else if (c < 0x80)
            {
                bytes.Add((byte)c);
            }
            else
            {
                // A raw request line is ASCII; anything else did not come from an encoder.
                return null;
            }
        }
        try
        {
            return s_strictUtf8.GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>
    /// Segment <paramref name="index"/> of the request target as it arrived, before any unescaping, when the
    /// path has exactly <paramref name="count"/> segments (the first, before the leading "/", empty); else null.
    /// </summary>
    public static string? Raw(HttpContext context, int index, int count)
    {
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        int query = target.IndexOf('?', StringComparison.Ordinal);
        string[] segments = (query < 0 ? target : target[..query]).Split('/');
        return segments.Length == count && index < segments.Length ? segments[index] : null;
    }

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
