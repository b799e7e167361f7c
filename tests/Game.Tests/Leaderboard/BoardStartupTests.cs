using Tiltstrike.Game.Leaderboard;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Leaderboard;

/// <summary>The game's own board starting in the background while the board screen is already open.</summary>
public sealed class BoardStartupTests : IDisposable
{
    private readonly BoardScenes _scenes = new();
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public BoardStartupTests()
    {
        // Clients aimed at the game's own board, which points them at the test board once it has "started".
        _scenes.Engine.SetService(new LeaderboardSettings(LeaderboardSettings.LocalDefault, TestBoard.WriteCode, TestBoard.ReadCode));
    }

    public void Dispose()
    {
        _started.TrySetCanceled();
        _scenes.Dispose();
    }

    private string Status => _scenes.Engine.Scenes.Find("Status")!.Get<HudText>()!.text;

    private List<string> RowNames() =>
        [.. _scenes.Engine.Scenes.Find("List")!.Transform.Children.Select(c => c.Object.FindChild(LeaderboardNames.RowName)!.Get<HudText>()!.text)];

    // Only the release ends the start, not the start's limit: that is real time, which a loaded machine can
    // use up in the frames before the release.
    private void StartWhenReleased() => BoardStartup.Begin(_scenes.Engine, async _ =>
    {
        await _started.Task;
        return () => _scenes.Board.Serve(_scenes.Engine);
    });

    /// <summary>Frames that do not wait for board traffic, which includes the start still under way.</summary>
    private void RunWithoutWaiting(float seconds)
    {
        for (float t = 0f; t < seconds; t += BoardScenes.Frame)
        {
            _scenes.Engine.RunFrame(BoardScenes.Frame);
        }
    }

    [Fact]
    public void The_board_screen_waits_for_a_board_still_starting_then_lists_it()
    {
        _scenes.Board.Post(EntryName.Build("Ann", "pw"), 7);
        StartWhenReleased();

        _scenes.Engine.Scenes.Load("nLeaderBoard");
        RunWithoutWaiting(3f);
        Assert.Empty(RowNames());
        Assert.Equal(LeaderboardNames.BoardStarting, Status);
        Assert.False(_scenes.Engine.Log.Contains(LeaderboardNames.ElseLine), "the fixed pause has not begun while the board starts");

        _started.SetResult();
        _scenes.Run(BoardScenes.Frame);
        Assert.Equal(LeaderboardNames.BoardLoading, Status);
        _scenes.Run(2.2f);
        Assert.Equal(["Ann"], RowNames());
        Assert.Equal("", Status);
    }

    [Fact]
    public void A_score_posted_while_the_board_starts_reaches_it_once_it_has_started()
    {
        StartWhenReleased();
        _scenes.Engine.Scenes.Load("nLeaderBoard");
        RunWithoutWaiting(BoardScenes.Frame);

        _scenes.Engine.Scenes.Find("Board")!.Get<LeaderboardClient>()!.AddScore(EntryName.Build("Bob", "pw"), 12);
        RunWithoutWaiting(1f);
        Assert.Empty(_scenes.Board.Entries());

        _started.SetResult();
        _scenes.Run(0.3f);
        Assert.Equal([12], _scenes.Board.Entries().Select(e => e.Score));
    }

    [Fact]
    public void The_board_screen_says_so_when_the_board_never_starts()
    {
        BoardStartup.Begin(_scenes.Engine, _ => Task.FromException<Action>(new IOException("the port is taken")));

        _scenes.Open("nLeaderBoard");
        _scenes.Run(2.2f);

        Assert.Equal(LeaderboardNames.BoardNotStarted, Status);
        Assert.Empty(RowNames());
        Assert.True(_scenes.Engine.Log.Contains("the game's own board cannot start (the port is taken)"));
        Assert.True(_scenes.Engine.Log.Contains(LeaderboardNames.ElseLine), "the screen goes on to read the (empty) board");
    }
}
