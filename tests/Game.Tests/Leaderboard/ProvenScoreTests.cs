using Tiltstrike.BoardService.Storage;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Leaderboard;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Leaderboard;

/// <summary>An endless score goes to the board with the run behind it, and the board screen marks the scores the board proved.</summary>
public sealed class ProvenScoreTests
{
    private static readonly TimeSpan s_verdict = TimeSpan.FromSeconds(60);

    /// <summary>The upload's own log lines, one of which ends every upload.</summary>
    private static readonly string[] s_verdicts = ["proved its score", "did not prove the score", "could not be uploaded", "there is no recording to prove"];

    [Fact]
    public void An_endless_death_posts_the_score_and_then_the_run_the_board_proves_it_with()
    {
        // The board must take the fragile ship's stats as the hangar's own, or it refuses the run as edited.
        using TempFolder assets = FragileRun.AssetsWithFragileCatalogue();
        using var board = new TestBoard(assets.Path);
        string ann = EntryName.Build("Ann", "pw");
        using var run = new FragileRun(engine =>
        {
            board.Serve(engine);
            engine.Preferences.SetString(PrefKeys.player, ann);
        });

        Assert.True(run.RunToDeath(() => BoardTraffic.Of(run.Engine).WaitUntilIdle(TimeSpan.FromSeconds(10))), "the ship outlived the run");
        int kills = run.Ship!.Kills;
        Assert.True(kills > 0, "the pilot died before its first kill, so no score was posted");
        // Wait for the verdict's line, not for idle traffic: the upload starts on the main thread only after
        // the score post's answer is handed over, so both counts can read 0 for a frame before it begins.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            run.Engine.RunFrame(1f / 60f);
            return run.Engine.Log.Lines.Any(l => s_verdicts.Any(v => l.Text.Contains(v, StringComparison.Ordinal)));
        }, s_verdict), "the board gave no verdict");

        Assert.Equal([(ann, kills)], board.Entries().Select(e => (e.Name, e.Score)));
        Assert.Equal([(ann, kills)], board.Verified().Select(e => (e.Name, e.Score)));
        Assert.Contains(run.Engine.Log.Lines, l => l.Text.Contains("proved its score", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_board_screen_marks_the_rows_whose_scores_are_proven()
    {
        using var board = new TestBoard();
        using var engine = new Platform.Engine(new Platform.EngineOptions { AssetsFolder = RepositoryRoot.Assets, ComponentAssemblies = [typeof(SignIn).Assembly] });
        board.Serve(engine);
        string ann = EntryName.Build("Ann", "a"), bob = EntryName.Build("Bob", "b"), cy = EntryName.Build("Cy", "c");
        board.Post(bob, 12);
        board.Post(ann, 7);
        board.Post(cy, 3);
        var store = (IBoardStore)board.Board.Services.GetService(typeof(IBoardStore))!;
        Assert.True(await store.MarkVerifiedAsync(ann, 7, default));
        Assert.True(await store.MarkVerifiedAsync(cy, 3, default));
        // A better score since is not proven: the mark goes.
        board.Post(cy, 5);

        engine.Scenes.Load("nLeaderBoard");
        TestBoard.Run(engine, 2.3f, 1f / 30f);

        var rows = engine.Scenes.Find("List")!.Transform.Children.Select(c => c.Object).ToList();
        Assert.Equal(["Bob", "Ann", "Cy"], rows.Select(r => r.FindChild(LeaderboardNames.RowName)!.Get<HudText>()!.text));
        Assert.Equal(["", "PROVEN", ""], rows.Select(r => r.FindChild(LeaderboardNames.RowProof)!.Get<HudText>()!.text));
    }
}
