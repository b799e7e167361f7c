namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>A component that posts scores to the online board; fire and forget.</summary>
public interface ILeaderboardClient
{
    void AddScore(string name, int score);
}
