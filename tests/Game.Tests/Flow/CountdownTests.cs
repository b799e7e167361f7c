/*
 * Follows the continue countdown on the game-over panel from its start to the revival of the ship.
 * Each test starts a level, fails it through the overlay to bring up the panel, and calls
 * Continue, which enables the Wait component from inside a frame. It then runs frames past the
 * five seconds and checks the ship probe's recorded respawns, the panel and the time scale. The
 * game is frozen meanwhile, so the tests measure progress on the real-time clock.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Flow;

public sealed class CountdownTests : IDisposable
{
    private readonly Levels _levels = new();

    public void Dispose() => _levels.Dispose();

    private SceneObject? GameOverPanel() => _levels.Engine.Scenes.Find(FlowNames.GameOverPanel);

    /// <summary>The rewarded continue: the advert's listener enables the countdown on the main thread.</summary>
    private double Continue()
    {
        Wait wait = GameOverPanel()!.Get<Wait>()!;
        _levels.Engine.Post(() => wait.Enabled = true);
        _levels.Run(1);
        // This is the real time of the frame that enabled the countdown, the zero point for the
        // expected times.
        return _levels.Engine.Clock.RealTimePrecise;
    }

    [Fact]
    public void The_countdown_runs_on_real_time_behind_the_frozen_game_and_revives_the_ship_after_five_seconds()
    {
        _levels.Start("Level1");
        _levels.Overlay().Fail();
        float scaledTime = _levels.Engine.Clock.Time;
        Wait wait = GameOverPanel()!.Get<Wait>()!;

        double enabledAt = Continue();
        var firstShown = new Dictionary<string, double> { [wait.Shown] = enabledAt };
        // The loop ends at the first respawn, or after ten seconds so that a countdown that never
        // finishes fails the test instead of hanging it. TryAdd keeps the earliest time for each
        // text, which records when a digit first appeared.
        while (_levels.Ship().Respawns.Count == 0 && _levels.Engine.Clock.RealTimePrecise < enabledAt + 10)
        {
            _levels.Run(1);
            firstShown.TryAdd(wait.Shown, _levels.Engine.Clock.RealTimePrecise);
        }

        Assert.Equal(
            new Dictionary<string, double> { ["4"] = enabledAt, ["3"] = enabledAt + 1, ["2"] = enabledAt + 2, ["1"] = enabledAt + 3, ["0"] = enabledAt + 4 },
            firstShown);
        (double revivedAt, float timeScaleWhenRevived) = Assert.Single(_levels.Ship().Respawns);
        // The digit 4 shows at once and 0 appears after four seconds, so the revival comes one
        // second after the 0. The times are compared exactly, which needs frame lengths that add
        // up to whole seconds without rounding.
        Assert.Equal(enabledAt + 5, revivedAt);
        // The ship is revived while the game is still frozen; the time scale returns to 1
        // afterwards, and game time has not moved during the wait.
        Assert.Equal(0f, timeScaleWhenRevived);
        Assert.Equal(scaledTime, _levels.Engine.Clock.Time);
        Assert.Equal(1f, _levels.Engine.Clock.TimeScale);
        _levels.Run(1);
        Assert.Null(GameOverPanel());
        // The panel object itself is removed, not merely hidden, so a later failure in this level
        // has none to show.
        Assert.True(wait.Object.IsRemoved);
    }

    [Fact]
    public void A_failure_after_the_respawn_shows_the_failure_panel_alone()
    {
        _levels.Start("Level1");
        _levels.Overlay().Fail();
        Continue();
        _levels.RunSeconds(6);

        _levels.Overlay().Fail();

        Assert.True(_levels.Engine.Scenes.Find(SceneContract.Overlay)!.FindChild("Failure")!.Active);
        Assert.Null(GameOverPanel());
        Assert.Single(_levels.Ship().Respawns);
        Assert.Equal(0, _levels.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Paused_during_the_countdown_the_revived_ship_waits_behind_the_pause_panel_until_resume()
    {
        _levels.Start("Level1");
        uihandle overlay = _levels.Overlay();
        overlay.Fail();
        Continue();
        _levels.RunSeconds(2);

        // Pausing two seconds in does not stop the countdown. It ends during the next four
        // seconds, but the open pause panel keeps the time scale at 0 until play is called.
        overlay.pause();
        _levels.RunSeconds(4);

        Assert.Single(_levels.Ship().Respawns);
        Assert.Null(GameOverPanel());
        Assert.True(overlay.pnl!.Active);
        Assert.Equal(0f, _levels.Engine.Clock.TimeScale);
        overlay.play();
        Assert.Equal(1f, _levels.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_scene_change_during_the_countdown_drops_it_and_nothing_is_revived()
    {
        _levels.Start("Level1");
        _levels.Overlay().Fail();
        Continue();
        _levels.RunSeconds(2);
        // The old ship is kept so that both it and its replacement can be checked: the pending
        // revival must reach neither.
        ShipProbe before = _levels.Ship();

        _levels.Overlay().Replay();
        _levels.RunSeconds(6);

        Assert.Empty(before.Respawns);
        Assert.Empty(_levels.Ship().Respawns);
        Assert.Null(_levels.Engine.Scenes.Find(FlowNames.InvokerObject));
        Assert.False(_levels.Engine.Scenes.Find(SceneContract.Overlay)!.FindChild(FlowNames.GameOverPanel)!.Active);
        Assert.Equal(0, _levels.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Enabling_the_countdown_again_does_not_schedule_it_twice()
    {
        _levels.Start("Level1");
        _levels.Overlay().Fail();
        Wait wait = GameOverPanel()!.Get<Wait>()!;
        Continue();

        // Switching the component off and on neither cancels the pending revival nor adds a second
        // one.
        wait.Enabled = false;
        wait.Enabled = true;
        _levels.RunSeconds(6);

        Assert.Single(_levels.Ship().Respawns);
        Assert.Equal("0", wait.Shown);
    }

    [Fact]
    public void A_countdown_in_a_level_without_a_player_ship_still_ends_and_says_why()
    {
        _levels.Start("Level1");
        // With no ship to revive, the countdown must still remove the panel and unfreeze the game,
        // or the player would be stuck.
        _levels.Ship().Object.Remove();
        _levels.Overlay().Fail();
        Continue();

        _levels.RunSeconds(6);

        Assert.True(_levels.Engine.Log.Contains("no object tagged \"Player\" to revive"));
        Assert.Equal(1f, _levels.Engine.Clock.TimeScale);
        Assert.Null(GameOverPanel());
    }
}
