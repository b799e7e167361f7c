namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>A component that posts scores to the online board; fire and forget.</summary>
public interface ILeaderboardClient
{
    void AddScore(string name, int score);

    /// <summary>
    /// Posts the score, then, once the board has taken it, the recording of the run that reached it, for the
    /// board to prove. A client that cannot prove scores only posts.
    /// </summary>
    void AddScore(string name, int score, Task<Replays.Recording?> run) => AddScore(name, score);
}
