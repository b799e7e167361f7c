/*
 * Checks what BoardClosing does with leaderboard traffic when the game closes. Pending tells
 * whether an earned result is still on its way, and Finish waits for it up to a limit and returns
 * whether it got everything through. The tests cover a score with its run upload, a score held for
 * a board that has not started, a screen that has only reads waiting, and a board too slow to
 * answer. BoardStartup.Prepare sets up a start without launching it, which lets a test see whether
 * closing launched it.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Leaderboard;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Packages.Leaderboard;

namespace Tiltstrike.Game.Tests.Leaderboard;

/// <summary>Closing the game right after a result was earned: what is on its way still reaches the board, and nothing else holds the closing up.</summary>
public sealed class ClosingTests
{
    /// <summary>Generous, for a loaded machine: the board plays the run back before it answers.</summary>
    private static readonly TimeSpan s_closing = TimeSpan.FromSeconds(60);

    [Fact]
    public void Closing_on_the_frame_of_an_endless_death_still_gets_the_score_and_its_run_proven()
    {
        using TempFolder assets = FragileRun.AssetsWithFragileCatalogue();
        // The board plays the run back to prove the score, so it is given the folder with the
        // fragile catalogue.
        using var board = new TestBoard(assets.Path);
        string ann = EntryName.Build("Ann", "pw");
        using var run = new FragileRun(engine =>
        {
            board.Serve(engine);
            engine.Preferences.SetString(PrefKeys.player, ann);
        });

        // Frames as a window runs them, never waiting for the network; the player quits on the death's frame.
        Assert.True(run.RunToDeath(), "the ship outlived the run");
        int kills = run.Ship!.Kills;
        Assert.True(kills > 0, "the pilot died before its first kill, so no score was posted");
        // Guards the test itself: with nothing pending, Finish could succeed without having waited
        // for anything.
        Assert.True(BoardClosing.Pending(run.Engine), "the score post is on its way as the game closes");

        Assert.True(BoardClosing.Finish(run.Engine, s_closing), "closing gave up on the post or the upload");

        Assert.Equal([(ann, kills)], board.Entries().Select(e => (e.Name, e.Score)));
        // Entries shows that the score arrived; Verified shows that its run was accepted as proof
        // as well.
        Assert.Equal([(ann, kills)], board.Verified().Select(e => (e.Name, e.Score)));
        Assert.Contains(run.Engine.Log.Lines, l => l.Text.Contains("proved its score", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are a start only prepared, a start launched but still under way, and a start only
    /// prepared whose board screen, with the client that took the score, has been replaced.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_score_held_for_the_games_own_board_reaches_it_when_the_game_closes_before_the_board_started(bool launched, bool screenGone)
    {
        using var scenes = new BoardScenes();
        scenes.Engine.SetService(new LeaderboardSettings(LeaderboardSettings.LocalDefault, TestBoard.WriteCode, TestBoard.ReadCode));
        BoardStartup startup = BoardStartup.Prepare(scenes.Engine, async cancel =>
        {
            // Keeps a launched start unfinished for a while, so the score has to be held in that
            // case too.
            await Task.Delay(TimeSpan.FromMilliseconds(200), cancel);
            return () => scenes.Board.Serve(scenes.Engine);
        });
        scenes.Open("nLeaderBoard");
        scenes.Engine.Scenes.Find("Board")!.Get<LeaderboardClient>()!.AddScore(EntryName.Build("Bob", "pw"), 12);
        if (launched)
        {
            startup.Launch();
        }
        if (screenGone)
        {
            scenes.Engine.Scenes.Load("SignInScreen");
            // One plain frame lets the scene change happen, without the wait for board traffic
            // that scenes.Run would bring.
            scenes.Engine.RunFrame(BoardScenes.Frame);
        }
        Assert.Empty(scenes.Board.Entries());

        Assert.True(BoardClosing.Finish(scenes.Engine, s_closing), "closing gave up on the held post");

        Assert.True(startup.Launched, "closing started the board the post waited for");
        Assert.Equal([12], scenes.Board.Entries().Select(e => e.Score));
    }

    [Fact]
    public void With_nothing_earned_on_its_way_closing_neither_waits_nor_starts_a_board_put_off()
    {
        using var scenes = new BoardScenes();
        scenes.Engine.SetService(new LeaderboardSettings(LeaderboardSettings.LocalDefault, TestBoard.WriteCode, TestBoard.ReadCode));
        // This start would complete at once if launched, so Launched staying false shows that
        // closing left it alone.
        BoardStartup startup = BoardStartup.Prepare(scenes.Engine, _ => Task.FromResult<Action>(() => scenes.Board.Serve(scenes.Engine)));
        // The board screen's reads wait for the board too, but the player loses nothing if they never happen.
        scenes.Open("nLeaderBoard");

        Assert.False(BoardClosing.Pending(scenes.Engine));
        Assert.True(BoardClosing.Finish(scenes.Engine, s_closing));
        Assert.False(startup.Launched);
    }

    [Fact]
    public void Closing_gives_up_on_a_board_that_does_not_answer_within_its_limit()
    {
        using var scenes = new BoardScenes();
        using var slow = new SlowBoard("", TimeSpan.FromMinutes(1));
        scenes.Engine.SetService(new LeaderboardSettings(slow.BaseUrl, TestBoard.WriteCode, TestBoard.ReadCode));
        scenes.Engine.Scenes.Load("nLeaderBoard");
        // Uses RunFrame because scenes.Run waits for board traffic, and this board takes a minute
        // to answer.
        scenes.Engine.RunFrame(BoardScenes.Frame);
        scenes.Engine.Scenes.Find("Board")!.Get<LeaderboardClient>()!.AddScore(EntryName.Build("Cy", "pw"), 3);

        // The limit of 300 ms runs out long before the one-minute answer, so Finish returns false.
        // The post is not thrown away by that, as the next check shows.
        Assert.False(BoardClosing.Finish(scenes.Engine, TimeSpan.FromMilliseconds(300)));
        Assert.True(BoardClosing.Pending(scenes.Engine), "the post is still on its way");
    }
}
