namespace Tiltstrike.Game.Leaderboard;

/// <summary>Which ranked rows the board screen shows when they do not all fit: the top, and the player's own.</summary>
public static class BoardRows
{
    /// <summary>
    /// Indexes of the rows to show, in order: all of them when <paramref name="count"/> fits in
    /// <paramref name="room"/>; else the top ones, with the last place given to the player's own row
    /// (<paramref name="own"/>, or -1 for none) when it would fall below them.
    /// </summary>
    public static IEnumerable<int> Shown(int count, int room, int own)
    {
        if (count <= room || own < room)
        {
            return Enumerable.Range(0, Math.Min(count, Math.Max(room, 0)));
        }
        return room <= 0 ? [] : Enumerable.Range(0, room - 1).Append(own);
    }
}
