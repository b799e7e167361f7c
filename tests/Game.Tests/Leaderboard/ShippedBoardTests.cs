/*
 * Takes the shipped campaign and board scenes through sign-in and listing against a board service,
 * and reads the results from labels, rows and preferences. The constructor points the engine at a
 * TestBoard before a scene is loaded; a test then loads a scene, steps frames and looks at the
 * HUD. The slow-board test swaps in its own service address and lets a Session run the frames in
 * place of TestBoard.Run.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Leaderboard;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Leaderboard;

/// <summary>The shipped campaign screen's sign-in and leaderboard button, and the shipped board screen, on a real board.</summary>
public sealed class ShippedBoardTests : IDisposable
{
    private const float Frame = 1f / 30f;

    private readonly TestBoard _board = new();
    private readonly Engine _engine = new(new EngineOptions
    {
        AssetsFolder = RepositoryRoot.Assets,
        ComponentAssemblies = [typeof(SignIn).Assembly],
    });

    public ShippedBoardTests() => _board.Serve(_engine);

    public void Dispose()
    {
        _engine.Dispose();
        _board.Dispose();
    }

    [Fact]
    public void A_player_signs_in_on_the_campaign_screen_and_finds_their_row_on_the_board_screen()
    {
        _board.Post(EntryName.Build("Bob", "pw"), 12);
        _engine.Scenes.Load(SceneContract.CampaignScreen);
        TestBoard.Run(_engine, 0.2f, Frame);

        Hud.Find<HudInputField>(_engine, "Name")!.Type("Ann");
        Hud.Find<HudInputField>(_engine, "Password")!.Type("pw");
        SignIn panel = _engine.Scenes.FindComponent<SignIn>()!;
        Assert.True(Hud.Click(_engine, "SignInButton"));
        // SpinUntil steps no frames, so the sign-in task has to finish without them; the frames
        // run next let the panel show its result.
        Assert.True(SpinWait.SpinUntil(() => panel.SigningIn!.IsCompleted, TimeSpan.FromSeconds(10)));
        TestBoard.Run(_engine, 0.2f, Frame);
        Assert.Equal("Ann : 0", Hud.Find<HudText>(_engine, "PilotLabel")!.text);
        Assert.Null(_engine.Scenes.Find("SignIn"));

        Assert.True(Hud.Click(_engine, "LeaderboardButton"));
        TestBoard.Run(_engine, 2.3f, Frame);

        Assert.Equal("nLeaderBoard", _engine.Scenes.Active?.Name);
        var rows = _engine.Scenes.Find("List")!.Transform.Children.Select(c => c.Object).ToList();
        Assert.Equal(["Bob", "Ann"], rows.Select(r => r.FindChild(LeaderboardNames.RowName)!.Get<HudText>()!.text));
        // Row 1 is Ann's, because Bob's 12 ranks above her 0, so this opaque black is the colour
        // of the signed-in player's own row.
        Assert.Equal(new Platform.Maths.Rgba(0f, 0f, 0f, 1f), rows[1].Get<HudImage>()!.color);

        Assert.True(Hud.Click(_engine, "Back"));
        TestBoard.Run(_engine, 0.1f, Frame);
        Assert.Equal(SceneContract.CampaignScreen, _engine.Scenes.Active?.Name);
        // Bob holds 12, so Single on a score of 0 can only find Ann's entry, and it throws if
        // sign-in posted none or two.
        Assert.Equal(_engine.Preferences.GetString(PrefKeys.player), _board.Entries().Single(e => e.Score == 0).Name);
    }

    [Fact]
    public void A_headless_run_waits_for_a_slow_board_so_the_board_screen_lists_it()
    {
        using var slow = new SlowBoard(EntryName.Build("Ann", "pw") + "|9|0||2026-01-01\n", TimeSpan.FromMilliseconds(600));
        // Replaces the settings served by the constructor, so it has to come before Begin loads
        // the scene.
        _engine.SetService(new LeaderboardSettings(slow.BaseUrl, TestBoard.WriteCode, TestBoard.ReadCode));
        var session = new Session(_engine, new RunSettings { Headless = true, Scene = "nLeaderBoard", Seconds = 3 });

        session.Begin();
        // Three seconds of game time can pass in far less real time than the board's 600 ms delay,
        // so Ann's row appears only if the run waits for the answer.
        session.RunHeadless();

        var rows = _engine.Scenes.Find("List")!.Transform.Children.Select(c => c.Object);
        Assert.Equal(["Ann"], rows.Select(r => r.FindChild(LeaderboardNames.RowName)!.Get<HudText>()!.text));
    }
}
