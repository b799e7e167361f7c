/*
 * Checks how the sign-in panel turns a name and password into a board entry, a saved player and a
 * label. BoardScenes owns the engine, the board and the panel; a test seeds preferences or scores,
 * opens SignInScreen and then runs frames until the panel's pause is over. SignInAs takes the
 * typed route, while saving PrefKeys.player before Open takes the returning player's. Preferences
 * and board entries outlive a reopened screen, which lets one test sign in twice or come back as
 * the same player.
 */
using System.Text.RegularExpressions;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Leaderboard;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Leaderboard;

/// <summary>The sign-in panel against the real board service on loopback.</summary>
public sealed partial class SignInTests : IDisposable
{
    private readonly BoardScenes _scenes = new();

    public void Dispose() => _scenes.Dispose();

    /// <summary>
    /// Looked up again on each read rather than kept, because some tests open the screen twice and
    /// need the panel of the latest one.
    /// </summary>
    private SignIn Panel => _scenes.Panel.Get<SignIn>()!;

    private string Label => Panel.label!.text;

    /// <summary>
    /// Needs an open screen. It blocks on the sign-in task for up to ten seconds and runs no frame
    /// itself, so callers step at least one frame before they read the label.
    /// </summary>
    private void SignInAs(string name, string password)
    {
        Panel.un!.text = name;
        Panel.ps!.text = password;
        Panel.LogIn();
        Assert.True(Panel.SigningIn!.Wait(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// A stored player is the display name, an equals sign and a digest of 64 lowercase hex digits,
    /// which is 32 bytes.
    /// </summary>
    [GeneratedRegex("^Ann=[0-9a-f]{64}$")]
    private static partial Regex AnnEntry();

    [Fact]
    public void A_damaged_best_score_is_set_back_to_zero_with_one_line()
    {
        // Seeded before Open, since opening the screen is what repairs the value: -5 becomes 0 and
        // is logged exactly once.
        _scenes.Engine.Preferences.SetInt(PrefKeys.Kills, -5);

        _scenes.Open("SignInScreen");

        Assert.Equal(0, _scenes.Engine.Preferences.GetInt(PrefKeys.Kills));
        Assert.Equal(1, _scenes.Engine.Log.Count("Saved \"Kills\" holds the whole number -5, not a kill count of 0 or more"));
    }

    [Fact]
    public void A_new_player_signs_in_posts_zero_and_the_label_reads_the_name_and_zero()
    {
        _scenes.Open("SignInScreen");
        Assert.True(_scenes.Panel.Active);
        Assert.False(Panel.label!.Object.Active);

        SignInAs("Ann", "hunter2");
        _scenes.Run(BoardScenes.Frame);

        string player = _scenes.Engine.Preferences.GetString(PrefKeys.player);
        Assert.Matches(AnnEntry(), player);
        Assert.Equal(0, _scenes.Engine.Preferences.GetInt(PrefKeys.Kills));
        Assert.Equal("Ann : 0", Label);
        Assert.True(Panel.label!.Object.Active);
        Assert.False(_scenes.Panel.Active);
        // The typed password must not linger: the field is emptied here, and the checks below
        // search the log and the saved values for it.
        Assert.Equal("", Panel.ps!.text);
        Assert.Equal([(player, 0)], _scenes.Board.Entries().Select(e => (e.Name, e.Score)));
        Assert.DoesNotContain(_scenes.Engine.Log.Lines, l => l.Text.Contains("hunter2", StringComparison.Ordinal));
        Assert.DoesNotContain(_scenes.Engine.Preferences.Values.Values, v => v.ToString()!.Contains("hunter2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_returning_player_sees_the_boards_score_after_the_pause_then_the_panel_goes()
    {
        string entry = EntryName.Build("Ann", "pw");
        _scenes.Board.Post(entry, 17);
        // Same display name, other password, higher score. The label must still read 17, which
        // proves the lookup goes by the whole entry and not by the name before the equals sign.
        _scenes.Board.Post(EntryName.Build("Ann", "another"), 40);
        _scenes.Engine.Preferences.SetString(PrefKeys.player, entry);

        _scenes.Open("SignInScreen");
        // Stops short of the pause's end; the further 0.6 s makes 2.1 s in all, so the label and
        // the panel must change between 1.5 and 2.1 s.
        _scenes.Run(1.5f);
        Assert.Equal(LeaderboardNames.NobodySignedIn, Label);
        Assert.True(_scenes.Panel.Active);

        _scenes.Run(0.6f);
        Assert.Equal("Ann : 17", Label);
        Assert.False(_scenes.Panel.Active);
    }

    [Fact]
    public void A_returning_player_missing_from_the_board_keeps_the_unsigned_label_and_the_panel_goes()
    {
        _scenes.Engine.Preferences.SetString(PrefKeys.player, EntryName.Build("Ann", "pw"));
        // Gives the board something to answer with, so this covers a list without the player
        // rather than an empty one.
        _scenes.Board.Post(EntryName.Build("Bob", "pw"), 5);

        _scenes.Open("SignInScreen");
        _scenes.Run(2.2f);

        Assert.Equal(LeaderboardNames.NobodySignedIn, Label);
        Assert.False(Panel.label!.Object.Active);
        Assert.False(_scenes.Panel.Active);
    }

    [Fact]
    public void A_board_that_does_not_answer_leaves_the_unsigned_label_and_hides_the_panel()
    {
        _scenes.PointAtDeadAddress();
        _scenes.Engine.Preferences.SetString(PrefKeys.player, EntryName.Build("Ann", "pw"));

        _scenes.Open("SignInScreen");
        _scenes.Run(2.2f);

        Assert.Equal(LeaderboardNames.NobodySignedIn, Label);
        Assert.False(_scenes.Panel.Active);
        // Label and panel end up just as for a player missing from the board; only this log line
        // tells the two cases apart.
        Assert.True(_scenes.Engine.Log.Contains("the board cannot be reached"));
    }

    [Fact]
    public void Slashes_and_bars_are_left_out_of_the_post_so_the_entry_is_never_the_players_own()
    {
        _scenes.Open("SignInScreen");
        SignInAs("a/b|c", "pw");
        _scenes.Run(BoardScenes.Frame);
        string player = _scenes.Engine.Preferences.GetString(PrefKeys.player);

        LeaderboardEntry posted = Assert.Single(_scenes.Board.Entries());
        // Only the name part is stripped: the preference keeps a/b|c before its digest, while the
        // board gets abc before the same digest.
        Assert.Equal("abc=" + player.Split('=')[1], posted.Name);
        Assert.Equal("a/b|c : 0", Label);

        // Coming back, the panel looks for the saved a/b|c entry, finds only the abc one and so
        // treats the player as not on the board.
        _scenes.Open("SignInScreen");
        _scenes.Run(2.2f);
        Assert.Equal(LeaderboardNames.NobodySignedIn, Label);
    }

    [Fact]
    public void Entry_names_depend_on_name_and_password_alike_and_on_nothing_else()
    {
        string ann = EntryName.Build("Ann", "pw");

        Assert.Equal(ann, EntryName.Build("Ann", "pw"));
        Assert.NotEqual(ann, EntryName.Build("Ann", "pw2"));
        // The display name salts the digest: two players with one password do not share digits.
        Assert.NotEqual(ann.Split('=')[1], EntryName.Build("Bob", "pw").Split('=')[1]);
        Assert.Equal("Ann", EntryName.DisplayName(ann));
        // The display name ends at the first equals sign, so a name that contains one reads back
        // shortened: a=b gives a.
        Assert.Equal("a", EntryName.DisplayName(EntryName.Build("a=b", "")));
        // Not the plain hash of the password, which anyone could look up.
        Assert.NotEqual(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("pw"u8)), ann.Split('=')[1]);
    }

    [Fact]
    public void Two_players_with_one_display_name_have_two_entries()
    {
        _scenes.Open("SignInScreen");
        SignInAs("Ann", "first");
        // Runs past the two-second pause so that the first sign-in has settled before the screen
        // is opened again.
        _scenes.Run(2.5f);
        _scenes.Open("SignInScreen");
        SignInAs("Ann", "second");
        _scenes.Run(BoardScenes.Frame);

        // Both entries start with Ann= and differ only in the digest, so counting by prefix shows
        // that the second did not overwrite the first.
        Assert.Equal(2, _scenes.Board.Entries().Count(e => e.Name.StartsWith("Ann=", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_password_field_shows_only_its_mask()
    {
        _scenes.Open("SignInScreen");
        HudInputField password = Panel.ps!;
        password.Type("hunter2");

        // Seven typed characters give seven asterisks: the mask hides the letters but keeps the
        // length.
        Assert.Equal("*******", password.DisplayText);
    }
}
