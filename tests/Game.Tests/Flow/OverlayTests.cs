/*
 * Covers the in-level overlay: the pause, success and failure panels, the scene changes started
 * from them, and the analytics and advert requests that go with them. Tests start a scene from the
 * Levels fixture, call the overlay's operations directly or by name, and run frames where a scene
 * change has to complete. Opening a panel sets the time scale to 0, and leaving through play or a
 * successful scene change brings it back to 1. The fixture also collects the analytics lines that
 * the tests read.
 */
using System.Text.Json;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Flow;

public sealed class OverlayTests : IDisposable
{
    private readonly Levels _levels = new();

    public void Dispose() => _levels.Dispose();

    /// <summary>
    /// Looks below the overlay object, which finds panels that are hidden too, so a test can assert
    /// that one is inactive.
    /// </summary>
    private SceneObject Panel(string name) => _levels.Engine.Scenes.Find(SceneContract.Overlay)!.FindChild(name)!;

    [Fact]
    public void The_game_over_panel_is_hidden_once_the_level_has_started()
    {
        _levels.Start("Level1");

        Assert.False(Panel(FlowNames.GameOverPanel).Active);
        // The overlay holds its own reference to the panel, taken even though the panel ends up
        // hidden.
        Assert.Same(Panel(FlowNames.GameOverPanel), _levels.Overlay().ad);
        Assert.Equal(1f, _levels.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData("Success", "Success")]
    [InlineData("Fail", "Failure")]
    [InlineData("pause", "Pause")]
    public void Each_panel_freezes_the_game_and_shows_only_itself(string operation, string shownPanel)
    {
        _levels.Start("Level1");
        float scaledTime = _levels.Engine.Clock.Time;

        // The operation is called by name, as scene data would do it, so the strings in the cases
        // must match the method names, including the lower-case pause.
        Assert.True(_levels.Engine.CallOperation(_levels.Overlay(), operation, null));
        _levels.Run(4);

        Assert.Equal(0f, _levels.Engine.Clock.TimeScale);
        Assert.Equal(scaledTime, _levels.Engine.Clock.Time);
        foreach (string panel in new[] { "Pause", "Success", "Failure" })
        {
            Assert.Equal(panel == shownPanel, Panel(panel).Active);
        }
        // Failure is the one case with a second panel: the game-over panel, which offers the
        // continue, comes up beside it.
        Assert.Equal(operation == "Fail", Panel(FlowNames.GameOverPanel).Active);
    }

    [Fact]
    public void The_ships_messages_reach_the_overlay()
    {
        _levels.Start("Level1");

        // The message goes to the overlay object by name, with no reference to its component, so
        // this checks that the contract's name matches a method there.
        _levels.Engine.Scenes.Find(SceneContract.Overlay)!.Send(SceneContract.Fail);

        Assert.True(Panel("Failure").Active);
        Assert.Equal(0, _levels.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Play_after_pause_hides_the_panel_and_runs_the_game_again()
    {
        _levels.Start("Level1");
        _levels.Overlay().pause();
        _levels.Run(2);

        _levels.Overlay().play();
        _levels.Run(1);

        Assert.False(Panel("Pause").Active);
        Assert.Equal(1f, _levels.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Success_reports_the_level_complete_under_the_scene_name()
    {
        _levels.Start("Level1");

        _levels.Overlay().Success();

        // Success writes one JSON line, with the scene name as the level.
        string line = Assert.Single(_levels.AnalyticsLines);
        using JsonDocument json = JsonDocument.Parse(line);
        Assert.Equal("level_complete", json.RootElement.GetProperty("event").GetString());
        Assert.Equal("Level1", json.RootElement.GetProperty("level").GetString());
    }

    [Fact]
    public void Replay_from_the_success_panel_reloads_the_same_scene_unfrozen_and_asks_for_an_interstitial()
    {
        _levels.Start("Level1");
        // The overlay is kept from before the reload, because the reloaded scene has the same
        // name; a different, live overlay is what proves that the scene was really loaded again.
        uihandle before = _levels.Overlay();
        before.Success();

        before.Replay();
        _levels.Run(2);

        Assert.Equal("Level1", _levels.Engine.Scenes.Active!.Name);
        Assert.NotSame(before, _levels.Overlay());
        Assert.True(before.Object.IsRemoved);
        Assert.Equal(1f, _levels.Engine.Clock.TimeScale);
        Assert.Equal([FlowNames.InterstitialPlacement], Adverts.Of(_levels.Engine).InterstitialRequests);
    }

    [Fact]
    public void Next_loads_the_following_scene_of_the_build_order()
    {
        _levels.Start("Level1");
        _levels.Overlay().Success();

        // The next scene comes from the build order, where Level2 has index 3, not from the number
        // in the scene's name.
        _levels.Overlay().Next();
        _levels.Run(1);

        Assert.Equal("Level2", _levels.Engine.Scenes.Active!.Name);
        Assert.Equal(3, _levels.Engine.Scenes.Active.BuildIndex);
        Assert.Equal(1f, _levels.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Next_after_the_last_scene_leaves_the_game_frozen_where_it_is()
    {
        _levels.Start("Level2");
        _levels.Overlay().Fail();

        // Level2 ends the build order, so there is nothing to load. The game stays frozen behind
        // its panel and the log gives the reason.
        _levels.Overlay().Next();
        _levels.Run(1);

        Assert.Equal("Level2", _levels.Engine.Scenes.Active!.Name);
        Assert.Equal(0f, _levels.Engine.Clock.TimeScale);
        Assert.True(_levels.Engine.Log.Contains("no scene follows \"Level2\""));
    }

    [Fact]
    public void Next_in_a_scene_outside_the_build_order_opens_the_first_scene_of_it()
    {
        _levels.Start("Bare");
        _levels.Overlay().Fail();

        // Bare has no place in the build order, and going on from it leads to the first scene
        // there, Title, with time running again.
        _levels.Overlay().Next();
        _levels.Run(1);

        Assert.Equal("Title", _levels.Engine.Scenes.Active!.Name);
        Assert.Equal(1f, _levels.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Abort_reports_the_quit_before_the_scene_change_and_asks_for_the_advert_after_it()
    {
        _levels.Start("Level1");
        _levels.Overlay().pause();
        var order = new List<(string Line, bool LoadPending)>();
        // Each log line is stored with whether a scene load was pending when it was written. This
        // turns the order of the calls into something to assert: the quit is logged before the
        // load is requested, the advert after.
        _levels.Engine.Log.Written += line => order.Add((line.Text, _levels.Engine.Scenes.IsLoadPending));

        _levels.Overlay().Abort();

        Assert.Contains(("Analytics: level_quit \"Level1\"", false), order);
        Assert.Contains(("Adverts: interstitial \"video\" requested", true), order);
        // The load stays pending until a frame runs, so the campaign screen becomes active here
        // and not inside Abort.
        _levels.Run(1);
        Assert.Equal(SceneContract.CampaignScreen, _levels.Engine.Scenes.Active!.Name);
        Assert.Equal(1f, _levels.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData("Level1", Levels.SettingsGameId)]
    [InlineData("Level2", "authored-id")]
    public void The_advertising_service_starts_with_the_configured_or_authored_game_identifier(string scene, string gameId)
    {
        // Starting the level is enough to start the service: Level1 ends up with the identifier
        // from the settings, Level2 with the one authored in its scene.
        _levels.Start(scene);

        Adverts adverts = Adverts.Of(_levels.Engine);
        Assert.Equal(gameId, adverts.GameId);
        Assert.False(adverts.TestMode);
    }

    [Fact]
    public void A_scene_without_a_game_over_panel_or_some_panels_still_freezes_and_reports()
    {
        _levels.Start("Bare");

        // Bare has a failure panel but no success panel. The missing one costs a warning, not an
        // error, and Success still freezes the game and writes its analytics line.
        _levels.Overlay().Fail();
        _levels.Overlay().Success();

        Assert.True(_levels.Engine.Scenes.Find(SceneContract.Overlay)!.FindChild("Failure")!.Active);
        Assert.Equal(0f, _levels.Engine.Clock.TimeScale);
        Assert.Single(_levels.AnalyticsLines);
        Assert.Contains(_levels.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("sucpnl is not set", StringComparison.Ordinal));
        Assert.Equal(0, _levels.Engine.Log.ErrorCount);
    }
}
