using System.Globalization;

namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>Reads the board text: one entry a line, its fields split at "|", highest score first.</summary>
public static class BoardReader
{
    /// <summary>The entries, sorted by score, highest first; empty lines are dropped, a missing or bad number reads 0.</summary>
    public static List<LeaderboardEntry> HighestFirst(string boardText)
    {
        var entries = new List<LeaderboardEntry>();
        foreach (string raw in boardText.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }
            string[] fields = line.Split('|');
            entries.Add(new LeaderboardEntry(Field(fields, 0), Number(fields, 1), Number(fields, 2), Field(fields, 3), Field(fields, 4)));
        }
        // A stable sort: equal scores keep the service's order.
        return [.. entries.OrderByDescending(e => e.Score)];
    }

    private static string Field(string[] fields, int index) => index < fields.Length ? fields[index] : "";

    private static int Number(string[] fields, int index) =>
        int.TryParse(Field(fields, index), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;
}
