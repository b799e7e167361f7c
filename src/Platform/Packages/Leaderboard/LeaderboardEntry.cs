namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>One line of the board: the name as posted, the score, seconds, a short text and a date.</summary>
public readonly record struct LeaderboardEntry(string Name, int Score, int Seconds, string Text, string Date);
