using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>Stands in for the level overlay on "UI": notes each "Success" and "Fail", with the physics step it came in.</summary>
public sealed class OutcomeRecorder : Component
{
    public List<(string Outcome, long Step)> Received { get; } = [];

    public int Count(string outcome) => Received.Count(r => r.Outcome == outcome);

    public void Success() => Received.Add(("Success", Engine.Clock.Steps));

    public void Fail() => Received.Add(("Fail", Engine.Clock.Steps));
}

/// <summary>Notes every "ApplyDMG" that reaches its object.</summary>
public sealed class DamageProbe : Component
{
    public List<int> Hits { get; } = [];

    public void ApplyDMG(int d) => Hits.Add(d);
}

/// <summary>A leaderboard client that keeps the scores posted to it.</summary>
public sealed class ScoreRecorder : Component, ILeaderboardClient
{
    public List<(string Name, int Score)> Posted { get; } = [];

    public void AddScore(string name, int score) => Posted.Add((name, score));
}
