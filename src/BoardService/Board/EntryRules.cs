namespace Tiltstrike.BoardService.Board;

/// <summary>What a post must look like to change the board.</summary>
public static class EntryRules
{
    /// <summary>Why the name cannot be an entry, or null when it can.</summary>
    public static string? NameProblem(string name, int maxLength)
    {
        if (name.Length > maxLength)
        {
            return $"names are at most {maxLength} characters";
        }
        foreach (char c in name)
        {
            // "|" and line breaks would split the board text; "/" never comes from the game's client.
            if (c is '|' or '/' || char.IsControl(c))
            {
                return "names cannot hold \"|\", \"/\" or control characters";
            }
        }
        return null;
    }

    /// <summary>A score in plain decimal digits, 0 up to the largest int; null for anything else.</summary>
    public static int? ParseScore(string text)
    {
        if (text.Length is 0 or > 10 || !text.All(char.IsAsciiDigit))
        {
            return null;
        }
        return long.Parse(text, System.Globalization.CultureInfo.InvariantCulture) is var value && value <= int.MaxValue ? (int)value : null;
    }
}
