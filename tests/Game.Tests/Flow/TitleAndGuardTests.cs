/*
 * Drives the shipped title scene frame by frame with made-up touches and back-key presses, and
 * checks which scene follows. It also checks the guard, a Netest component that freezes the clock
 * behind a panel while the network is down. The network state is forced through an override, so
 * the results don't hang on the machine's own connection. Open loads the first scene, and Tap and
 * Back each press, release and run enough frames for the effect to show.
 */
using System.Numerics;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Game.Tests.Flow;

/// <summary>The shipped title scene: where a tap leads, and the connectivity guard it starts.</summary>
public sealed class TitleAndGuardTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions
    {
        AssetsFolder = RepositoryRoot.Assets,
        ComponentAssemblies = [typeof(_Start).Assembly],
    });

    /// <summary>
    /// Set before a scene loads, so that the guard finds a connection from its first frame unless a
    /// test takes it away.
    /// </summary>
    public TitleAndGuardTests() => _engine.Network.Override = true;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_later_launch_goes_from_a_tap_to_the_campaign_screen()
    {
        // With this value stored the launch counts as a later one; left unset, as in the
        // first-launch test, the tap leads to the tutorial instead.
        _engine.Preferences.SetInt(PrefKeys.FT, 1);
        Open();

        Tap();

        Assert.Equal("@CampaignScreen", _engine.Scenes.Active!.Name);
    }

    [Fact]
    public void The_first_launch_switches_sound_on_and_goes_to_the_tutorial_or_without_one_to_the_campaign()
    {
        Open();

        Tap();

        Assert.Equal(1, _engine.Preferences.GetInt(PrefKeys.PauseAudio));
        // The expectation follows the assets: a build without the tutorial scene must go straight
        // to the campaign screen.
        string expected = _engine.Scenes.HasScene(SceneContract.TutorialScene) ? SceneContract.TutorialScene : "@CampaignScreen";
        Assert.Equal(expected, _engine.Scenes.Active!.Name);
    }

    [Fact]
    public void Taps_while_offline_or_still_held_do_nothing()
    {
        _engine.Preferences.SetInt(PrefKeys.FT, 1);
        Open();

        _engine.Network.Override = false;
        Tap();
        Assert.Equal("Title", _engine.Scenes.Active!.Name);

        _engine.Network.Override = true;
        // The guard has to be released first. Otherwise the scene could stay put because of the
        // lost connection, and the held touch would prove nothing.
        Refresh();
        // This touch is at the same spot as Tap's, but its phase is Stationary and not Ended, so
        // it is a finger still held down.
        _engine.Input.SetTouches([new Touch(0, new Vector2(600, 400), Vector2.Zero, TouchPhase.Stationary)]);
        Run(3);
        Assert.Equal("Title", _engine.Scenes.Active!.Name);
    }

    [Fact]
    public void Losing_the_connection_freezes_the_game_behind_the_panel_until_a_retry_finds_it_back()
    {
        Open();
        Netest guard = _engine.Scenes.FindComponent<Netest>()!;

        _engine.Network.Override = false;
        Run(3);
        Assert.Equal(0f, _engine.Clock.TimeScale);
        Assert.True(guard._child!.Active);

        Assert.Equal("", guard.retryNote!.text);
        // A retry while still offline keeps the clock at zero and changes just the note.
        guard.Refresh();
        Assert.Equal(0f, _engine.Clock.TimeScale);
        // The press is seen to count, though nothing else changes.
        Assert.Equal(FlowNames.StillOffline, guard.retryNote.text);

        _engine.Network.Override = true;
        // The test makes the retry itself once the network is back, and the clock and the panel
        // must be right straight after the call, with no frame in between.
        guard.Refresh();
        Assert.Equal(1f, _engine.Clock.TimeScale);
        Assert.False(guard._child.Active);

        // Lost again: the panel comes back without the old note.
        _engine.Network.Override = false;
        Run(3);
        Assert.True(guard._child.Active);
        Assert.Equal("", guard.retryNote.text);
    }

    [Fact]
    public void The_guard_lives_through_loads_and_the_title_brings_no_second_one()
    {
        _engine.Preferences.SetInt(PrefKeys.FT, 1);
        Open();
        Netest guard = _engine.Scenes.FindComponent<Netest>()!;

        Tap();
        // Loads the title a second time, which would add another guard if the scene's own copy
        // were kept. The list must hold the very instance found before.
        _engine.Scenes.Load(0);
        Run(3);

        var guards = new List<Netest>();
        _engine.Scenes.FindAllComponents(guards);
        Assert.Equal([guard], guards);
    }

    [Fact]
    public void The_back_key_leads_from_the_campaign_to_the_title_and_quits_from_the_title()
    {
        _engine.Preferences.SetInt(PrefKeys.FT, 1);
        Open();
        Tap();
        Assert.Equal("@CampaignScreen", _engine.Scenes.Active!.Name);

        Back();
        Assert.Equal("Title", _engine.Scenes.Active!.Name);
        Assert.False(_engine.QuitRequested);

        Back();
        Assert.True(_engine.QuitRequested);
    }

    private void Open()
    {
        _engine.Scenes.Load(0);
        Run(3);
    }

    private void Tap()
    {
        // The touch is shown for one frame as ended and then cleared, so it cannot count twice;
        // the two further frames let a scene change take effect.
        _engine.Input.SetTouches([new Touch(0, new Vector2(600, 400), Vector2.Zero, TouchPhase.Ended)]);
        Run(1);
        _engine.Input.ClearTouches();
        Run(2);
    }

    private void Back()
    {
        // The key must be let go again, or a second Back would be no new press.
        _engine.Input.SetBack(true);
        Run(1);
        _engine.Input.SetBack(false);
        Run(2);
    }

    private void Refresh() => _engine.Scenes.FindComponent<Netest>()!.Refresh();

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _engine.RunFrame(1f / 60f);
        }
    }
}
