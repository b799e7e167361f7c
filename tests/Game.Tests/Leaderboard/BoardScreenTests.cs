/*
 * Drives the board screen through its states and reads what the player would see: the rows, their
 * colours and the status text. Each test posts entries to the test board, sets the signed-in
 * player if it needs one, opens the scene and runs past the screen's pause before reading the
 * list. One theory calls BoardRows.Shown directly, without a scene, to pin down which rows are
 * chosen when room is short.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Leaderboard;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Leaderboard;

/// <summary>The board screen against the real board service on loopback.</summary>
public sealed class BoardScreenTests
{
    private static readonly Rgba s_black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// The stored name is built from name and password together, so the same name with another
    /// password is another entry.
    /// </summary>
    private static string Ann => EntryName.Build("Ann", "pw");

    private static List<SceneObject> Rows(BoardScenes scenes)
    {
        SceneObject list = scenes.Engine.Scenes.Find("List")!;
        return [.. list.Transform.Children.Select(c => c.Object)];
    }

    /// <summary>
    /// A row that lacks one of these labels or its image fails here with a null reference, not with
    /// a failed comparison.
    /// </summary>
    private static (string Rank, string Name, string Score, bool Black) Read(SceneObject row) => (
        row.FindChild(LeaderboardNames.RowRank)!.Get<HudText>()!.text,
        row.FindChild(LeaderboardNames.RowName)!.Get<HudText>()!.text,
        row.FindChild(LeaderboardNames.RowScore)!.Get<HudText>()!.text,
        row.Get<HudImage>()!.color == s_black);

    [Fact]
    public void Lists_signed_in_entries_highest_first_with_ranks_and_the_players_own_row_black()
    {
        using var scenes = new BoardScenes();
        // This name is not built by EntryName, and although it has the highest score it is
        // expected to be missing from the list.
        scenes.Board.Post("Nobody", 50);
        scenes.Board.Post(EntryName.Build("Bob", "pw"), 12);
        scenes.Board.Post(Ann, 7);
        scenes.Board.Post(EntryName.Build("Ann", "someone else"), 3);
        scenes.Engine.Preferences.SetString(PrefKeys.player, Ann);

        scenes.Open("nLeaderBoard");
        // Open has already run 0.1 s, so this reaches 1.9 s with the list still empty. The next
        // 0.4 s reach 2.3 s, which puts the end of the pause between the two.
        scenes.Run(1.8f);
        Assert.Empty(Rows(scenes));
        Assert.Equal(LeaderboardNames.BoardLoading, Status(scenes));
        scenes.Run(0.4f);

        Assert.Equal([("1", "Bob", "12", false), ("2", "Ann", "7", true), ("3", "Ann", "3", false)], Rows(scenes).Select(Read));
        Assert.Equal("", Status(scenes));
        HudText ownName = Rows(scenes)[1].FindChild(LeaderboardNames.RowName)!.Get<HudText>()!;
        // The three channels add up to 3 at most, so more than 1.5 means an average above one
        // half.
        Assert.True(ownName.color.R + ownName.color.G + ownName.color.B > 1.5f, "the own row's text is light on its black");
        int display = scenes.Engine.Log.Lines.ToList().FindIndex(l => l.Text == LeaderboardNames.DisplayLine);
        int otherwise = scenes.Engine.Log.Lines.ToList().FindIndex(l => l.Text == LeaderboardNames.ElseLine);
        // FindIndex gives -1 for a missing line, so the first half proves the display line exists
        // and the second that the other line follows it.
        Assert.True(display >= 0 && otherwise > display);
    }

    [Fact]
    public void Without_a_signed_in_player_no_row_is_black()
    {
        using var scenes = new BoardScenes();
        scenes.Board.Post(Ann, 7);
        // The equal score is deliberate: tied entries still get ranks 1 and 2, and the test leaves
        // open which comes first.
        scenes.Board.Post(EntryName.Build("Bob", "pw"), 7);

        scenes.Open("nLeaderBoard");
        scenes.Run(2.2f);

        Assert.Equal(["1", "2"], Rows(scenes).Select(r => Read(r).Rank));
        Assert.DoesNotContain(Rows(scenes), r => Read(r).Black);
    }

    [Fact]
    public void An_empty_board_or_one_that_does_not_answer_lists_nothing_and_says_which()
    {
        using var empty = new BoardScenes();
        empty.Open("nLeaderBoard");
        empty.Run(2.2f);
        Assert.Empty(Rows(empty));
        Assert.Equal(LeaderboardNames.BoardEmpty, Status(empty));

        using var dead = new BoardScenes();
        // Done before the screen opens, so that its requests go to the dead port from the start.
        dead.PointAtDeadAddress();
        dead.Open("nLeaderBoard");
        dead.Run(2.2f);
        Assert.Empty(Rows(dead));
        Assert.True(dead.Engine.Log.Contains(LeaderboardNames.ElseLine));
        Assert.Equal(LeaderboardNames.BoardSilent, Status(dead));
    }

    private static string Status(BoardScenes scenes) => scenes.Engine.Scenes.Find("Status")!.Get<HudText>()!.text;

    [Fact]
    public void When_rows_do_not_fit_the_top_ones_show_and_the_players_own_row_keeps_the_last_place()
    {
        using var scenes = new BoardScenes(visibleRows: 3);
        // Gives P1 to P6 the scores 99 down to 94, so each number is also the entry's rank.
        for (int i = 1; i <= 6; i++)
        {
            scenes.Board.Post(EntryName.Build($"P{i}", "pw"), 100 - i);
        }
        scenes.Engine.Preferences.SetString(PrefKeys.player, EntryName.Build("P5", "pw"));

        scenes.Open("nLeaderBoard");
        scenes.Run(2.2f);

        // The own row takes the third place but keeps its true rank, 5, instead of being
        // renumbered to 3.
        Assert.Equal([("1", "P1", "99", false), ("2", "P2", "98", false), ("5", "P5", "95", true)], Rows(scenes).Select(Read));
    }

    /// <summary>
    /// The expected values are zero-based row indices, and an own index of -1 means the player has
    /// no row. With 5 rows, room for 3 and own row 4, the first two stay and 4 takes the last
    /// place; with room for 1, only the own row is left.
    /// </summary>
    [Theory]
    [InlineData(2, 3, -1, new[] { 0, 1 })]
    [InlineData(5, 3, -1, new[] { 0, 1, 2 })]
    [InlineData(5, 3, 1, new[] { 0, 1, 2 })]
    [InlineData(5, 3, 4, new[] { 0, 1, 4 })]
    [InlineData(5, 1, 4, new[] { 4 })]
    [InlineData(0, 3, -1, new int[0])]
    public void Shown_rows_fit_the_room_and_keep_the_players_own(int count, int room, int own, int[] shown) =>
        Assert.Equal(shown, BoardRows.Shown(count, room, own));

    [Fact]
    public void The_back_button_returns_to_the_campaign_screen()
    {
        using var scenes = new BoardScenes();
        scenes.Open("nLeaderBoard");

        scenes.Engine.Scenes.Find("Board")!.Get<nLeaderBoard>()!.MM();
        scenes.Run(BoardScenes.Frame);

        // BoardScenes writes this scene without any objects, so the check rests on the active
        // scene's name alone.
        Assert.Equal(SceneContract.CampaignScreen, scenes.Engine.Scenes.Active?.Name);
    }
}
