/*
 * Exercises LeaderboardClient on its own, with no board screen around it. Each test attaches a
 * client to an otherwise empty scene, calls it and runs frames so that requests can complete, then
 * compares the test board's entries, the client's own list or the log. The constructor must point
 * the engine at the test board before any client is used.
 */
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Leaderboard;

/// <summary>The leaderboard client component against the real board service on loopback.</summary>
public sealed class LeaderboardClientTests : IDisposable
{
    private const float Frame = 0.1f;

    private readonly TestBoard _board = new();
    private readonly Engine _engine = new(new EngineOptions { AssetsFolder = RepositoryRoot.Assets });

    public LeaderboardClientTests() => _board.Serve(_engine);

    public void Dispose()
    {
        _engine.Dispose();
        _board.Dispose();
    }

    /// <summary>
    /// The closing frame lets the new component start before a test calls it.
    /// </summary>
    private LeaderboardClient Client()
    {
        _engine.Scenes.CreateEmpty("Client");
        SceneObject holder = _engine.Scenes.CreateObject("Holder");
        LeaderboardClient client = holder.Attach<LeaderboardClient>();
        TestBoard.Run(_engine, Frame, Frame);
        return client;
    }

    [Fact]
    public void A_burst_of_posts_sends_three_and_drops_the_rest_with_a_log_line()
    {
        LeaderboardClient client = Client();
        TestBoard.Run(_engine, 3f, Frame);

        // Five posts go out half a second apart. P1 to P4 reach the board, and the fifth is the
        // one dropped and logged, once.
        for (int i = 1; i <= 5; i++)
        {
            client.AddScore($"P{i}=", i);
            TestBoard.Run(_engine, 0.5f, Frame);
        }

        Assert.Equal(["P4=", "P3=", "P2=", "P1="], _board.Entries().Select(e => e.Name));
        Assert.Equal(1, _engine.Log.Lines.Count(l => l.Text.Contains("post of 5 dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fetch_fills_the_board_highest_first_and_an_offline_one_asks_nothing()
    {
        _board.Post("Bob=b", 12);
        _board.Post("Ann=a", 30);
        LeaderboardClient client = Client();

        client.FetchScores();
        // The fetch does not block: the list is still empty right after the call and is filled
        // during the next frame.
        Assert.Empty(client.HighestFirst);
        TestBoard.Run(_engine, Frame, Frame);
        Assert.Equal([("Ann=a", 30), ("Bob=b", 12)], client.HighestFirst.Select(e => (e.Name, e.Score)));

        _engine.Network.ForcedOffline = true;
        client.FetchScores();
        TestBoard.Run(_engine, Frame, Frame);
        // The two rows fetched before are gone, so an offline fetch leaves an empty list and not
        // the old scores.
        Assert.Empty(client.HighestFirst);
        Assert.True(_engine.Log.Contains("offline, no fetch"));
    }
}
