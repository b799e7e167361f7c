using System.Globalization;
using System.Text;

namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>The request addresses of the board and the escaping of entry names within them.</summary>
public static class BoardAddress
{
    /// <summary>base + write code + "/add-pipe/" + escaped name + "/" + score.</summary>
    public static string AddScore(string baseUrl, string writeCode, string name, int score) =>
        baseUrl + writeCode + "/add-pipe/" + EscapeName(name) + "/" + score.ToString(CultureInfo.InvariantCulture);

    /// <summary>base + read code + "/pipe".</summary>
    public static string Fetch(string baseUrl, string readCode) => baseUrl + readCode + "/pipe";

    /// <summary>base + write code + "/add-proof/" + escaped name: where the recording behind that entry's score goes.</summary>
    public static string AddProof(string baseUrl, string writeCode, string name) => baseUrl + writeCode + "/add-proof/" + EscapeName(name);

    /// <summary>base + read code + "/verified": the board's proven entries, "name|score" a line.</summary>
    public static string Verified(string baseUrl, string readCode) => baseUrl + readCode + "/verified";

    /// <summary>
    /// Drops every "/" and "|", then writes the UTF-8 bytes: a space as "+", letters, digits and "-._~" as
    /// they are, every other byte (the reserved characters, "=" among them) as "%" and two lowercase hex digits.
    /// </summary>
    public static string EscapeName(string name)
    {
        string kept = name.Replace("/", "", StringComparison.Ordinal).Replace("|", "", StringComparison.Ordinal);
        var escaped = new StringBuilder(kept.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(kept))
        {
            if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else if (IsUnreserved(b))
            {
                escaped.Append((char)b);
            }
            else
            {
                escaped.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            }
        }
        return escaped.ToString();
    }

    // "%", quotes and brackets are not reserved, but left bare they would change what the path says.
    private static bool IsUnreserved(byte b) => b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
        or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~';
}
