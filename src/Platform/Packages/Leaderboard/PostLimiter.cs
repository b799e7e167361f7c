namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>
/// Keeps a burst of posts from flooding the board: each post within 2 s of the one before raises a counter,
/// and once it has reached 4 such posts are dropped; a longer pause sets it back to 0. Dropped posts still
/// count for the timing.
/// </summary>
public sealed class PostLimiter
{
    /// <summary>Seconds between two posts that make them one burst.</summary>
    public const double BurstGap = 2.0;

    /// <summary>The counter value at which posts are dropped.</summary>
    public const int DropAt = 4;

    private double _last;

    /// <param name="createdAt">When the client was made (real seconds): the first post is timed from it.</param>
    public PostLimiter(double createdAt) => _last = createdAt;

    public int Counter { get; private set; }

    /// <summary>Whether a post made at <paramref name="now"/> (real seconds) may be sent.</summary>
    public bool Allow(double now)
    {
        bool inBurst = now - _last <= BurstGap;
        _last = now;
        if (!inBurst)
        {
            Counter = 0;
            return true;
        }
        Counter++;
        return Counter < DropAt;
    }
}
