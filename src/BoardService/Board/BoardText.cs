/*
 * Builds the text that BoardEndpoints returns for a read, keeping the entries in the order given;
 * no entries give an empty string.
 */
using System.Globalization;
using System.Text;
using Tiltstrike.BoardService.Storage;

namespace Tiltstrike.BoardService.Board;

/// <summary>The board as the game reads it: one entry a line, name|score|seconds|short text|date.</summary>
public static class BoardText
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public static string Write(IEnumerable<BoardEntry> entries)
    {
        var text = new StringBuilder();
        foreach (BoardEntry entry in entries)
        {
            // Fields go in unescaped, so names rely on EntryRules.NameProblem having refused bars
            // and line breaks before storage. The date carries no zone, hence the conversion to
            // UTC.
            text.Append(entry.Name).Append('|')
                .Append(entry.Score.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(entry.Seconds.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(entry.Text).Append('|')
                .Append(entry.Reached.ToUniversalTime().ToString(DateFormat, CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }
}
