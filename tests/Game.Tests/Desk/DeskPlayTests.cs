/*
 * Plays the game through a Support.Desk: a test opens a scene, brings about a state, feeds one
 * device and runs frames, then reads the scene, focus, pointer capture, clock or panels. Wins and
 * losses are forced through the ship's time or the overlay's methods, so no level has to be flown
 * to its end. Input set on the desk's devices stays until it is set back, and it takes a Run for
 * the game to hear it.
 */
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Hangar;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>
/// The shipped game played at a desk with one device at a time: out of a lost and a won level by mouse,
/// keys or pad, the pointer free whenever nothing flies, and Escape heard in frames without a physics step.
/// </summary>
public sealed class DeskPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no theory row inherits the
    /// scene, preferences or held keys of another.
    /// </summary>
    private readonly Support.Desk _desk = new();

    public void Dispose() => _desk.Dispose();

    /// <summary>
    /// Looked up again at each use, because opening or reloading a scene replaces the ship. It
    /// needs a scene that has a player object.
    /// </summary>
    private ShipController Ship => _desk.Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<ShipController>()!;

    private uihandle Overlay => _desk.Engine.Scenes.Find(SceneContract.Overlay)!.Get<uihandle>()!;

    private void RunOutOfTime()
    {
        _desk.Open("Stage1");
        // With 0.2 s left, the 0.6 s run passes the end of the clock and leaves about 0.4 s for
        // the failure panel to come up.
        Ship._time = 0.2f;
        _desk.Run(0.6f);
        Assert.True(Shown(HangarNames.Pfl));
    }

    private void Win()
    {
        // Stored before the scene opens, so the win starts from known progress.
        _desk.Engine.Preferences.SetInt(PrefKeys.lvl, 1);
        _desk.Open("Stage1");
        Overlay.Success();
        _desk.Run(0.1f);
    }

    /// <summary>Mouse alone, keys alone, pad alone.</summary>
    public static TheoryData<string[]> ToTheCampaign => new()
    {
        { ["click Abort"] },
        { ["key Down", "key Enter"] },
        { ["key Tab", "key Space"] },
        { ["pad DpadDown", "pad A"] },
        { ["pad B"] },
        { ["key Escape"] },
    };

    [Theory]
    [MemberData(nameof(ToTheCampaign))]
    public void A_run_out_of_time_leaves_the_failure_panel_for_the_campaign_with_one_device(string[] moves)
    {
        RunOutOfTime();
        Assert.False(_desk.Captured);
        // The moves count from this focus: one Down, Tab or DpadDown goes from Replay to Abort,
        // which Enter, Space or A then presses. Pad B and Escape leave without naming a control.
        Assert.Equal("Replay", _desk.Focus);

        Play(moves);
        _desk.Run(0.3f);

        Assert.Equal(SceneContract.CampaignScreen, _desk.Scene);
    }

    [Theory]
    [InlineData("click Next")]
    [InlineData("key Enter")]
    [InlineData("pad A")]
    public void A_won_level_goes_on_to_the_next_by_any_device(string move)
    {
        Win();
        Assert.False(_desk.Captured);
        Assert.Equal("Next", _desk.Focus);

        Play([move]);
        _desk.Run(0.3f);

        Assert.Equal("Stage2", _desk.Scene);
        // Time scale belongs to the engine's clock, not to a scene, so a clock left stopped by the
        // panel would show up here as a frozen Stage2.
        Assert.Equal(1f, _desk.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Escape_pauses_even_in_a_frame_without_a_physics_step_and_again_resumes_and_recaptures()
    {
        _desk.Open("Stage1");
        Assert.True(_desk.Captured);

        // Frames of 5 ms: most hold no physics step, so the press must not depend on one.
        _desk.Devices.SetKey(Key.Escape, true);
        // The key is down for this single frame and up for the ten or so that follow, so a press
        // looked for only in physics steps could be missed altogether.
        _desk.Run(0.005f, frame: 0.005f);
        _desk.Devices.SetKey(Key.Escape, false);
        _desk.Run(0.05f, frame: 0.005f);
        Assert.True(Shown("Pause"));
        Assert.Equal(0f, _desk.Engine.Clock.TimeScale);
        Assert.False(_desk.Captured);
        Assert.Equal("Resume", _desk.Focus);

        _desk.Key(Key.Escape);

        Assert.False(Shown("Pause"));
        Assert.True(_desk.Captured);
        // Two separate things have to be back: Captured is the state of the desk's pointer,
        // lockCursor the ship's own request for it.
        Assert.True(Ship.Cursor.lockCursor);
    }

    /// <summary>The pad's Start, and for a player on the mouse alone (whose captured pointer cannot reach the pause button) the middle button.</summary>
    [Theory]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void Start_or_the_middle_mouse_button_pauses_and_resumes(string device)
    {
        _desk.Open("Stage1");
        Assert.True(_desk.Captured);

        PressPause(device);
        Assert.True(Shown("Pause"));
        Assert.Equal(0f, _desk.Engine.Clock.TimeScale);
        Assert.False(_desk.Captured);
        PressPause(device);

        Assert.False(Shown("Pause"));
        Assert.Equal(1f, _desk.Engine.Clock.TimeScale);
        Assert.True(_desk.Captured);
    }

    /// <summary>The frame that resumes is drawn without the panel, so it must not keep the panel's focus outline either.</summary>
    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("pad")]
    public void No_frame_after_resuming_keeps_the_focus_on_the_hidden_pause_panel(string device)
    {
        _desk.Open("Stage1");
        PressPause("pad");
        Assert.Equal("Resume", _desk.Focus);
        HudBox resume = _desk.Engine.Scenes.Find("Resume")!.Get<HudButton>()!.ScreenRect;
        // The pointer rests on the centre of Resume for all three devices. The click needs it
        // there, and with key or pad the panel vanishes from under a pointer that could still
        // claim the focus.
        _desk.MoveMouse(new System.Numerics.Vector2(resume.X + resume.Width / 2f, resume.Y + resume.Height / 2f));

        for (int frame = 0; frame < 20; frame++)
        {
            // Down in frames 0 to 5 and up in 6 to 19, so the checks cover the press, the hold,
            // the release and what comes after.
            bool down = frame < 6;
            switch (device)
            {
                case "key":
                    _desk.Devices.SetKey(Key.Escape, down);
                    break;
                case "click":
                    _desk.Devices.SetMouseButton(MouseButton.Left, down);
                    break;
                default:
                    _desk.Devices.SetPadButton(PadButton.Start, down);
                    break;
            }
            // One frame at a time, since a focus left on the hidden panel for a single frame would
            // be gone by the end of a longer run.
            _desk.Run(Support.Desk.Frame);
            Assert.True(_desk.Hud.FocusedControl is null || _desk.Hud.FocusedControl.IsActiveAndEnabled, $"frame {frame}: focus on hidden {_desk.Focus}");
        }
        Assert.False(Shown("Pause"));
    }

    /// <summary>
    /// Returns with the button up again, so a second call is a fresh press and resumes what the
    /// first one paused.
    /// </summary>
    private void PressPause(string device)
    {
        if (device == "pad")
        {
            _desk.Pad(PadButton.Start);
        }
        else
        {
            // Held about 100 ms, as a person clicks; it neither fires the guns nor the missile meanwhile.
            _desk.Devices.SetMouseButton(MouseButton.Middle, true);
            _desk.Run(0.1f);
            // Checked while the button is still down; after the release neither button would read
            // as held anyway.
            Assert.False(_desk.Engine.Input.IsButtonHeld(FlightNames.Fire3) || _desk.Engine.Input.IsButtonHeld(FlightNames.Fire2));
            _desk.Devices.SetMouseButton(MouseButton.Middle, false);
            _desk.Run(0.1f);
        }
    }

    public static TheoryData<string, bool> CaptureCases => new()
    {
        { "flying", true },
        { "paused", false },
        { "won", false },
        { "failed", false },
        { "ship lost", false },
        { "offline", false },
        { "autopilot", false },
        { "Title", false },
        { SceneContract.CampaignScreen, false },
        { "Credits", false },
    };

    [Theory]
    [MemberData(nameof(CaptureCases))]
    public void The_pointer_is_captured_only_while_a_ship_flies(string state, bool captured)
    {
        // The state is either a condition of Stage1 or itself the name of the scene to open.
        // "flying" has no case below: the level is left as it opened.
        bool level = state is "flying" or "paused" or "won" or "failed" or "ship lost" or "offline" or "autopilot";
        _desk.Open(level ? "Stage1" : state);
        switch (state)
        {
            case "paused":
                Overlay.pause();
                break;
            case "won":
                Overlay.Success();
                break;
            case "failed":
                Overlay.Fail();
                break;
            case "ship lost":
                Ship.Enabled = false;
                break;
            case "offline":
                // Only the stopped clock is set here; the network itself is switched off in the
                // focus order test.
                _desk.Engine.Clock.TimeScale = 0f;
                break;
            case "autopilot":
                // The level goes on running, but no player needs the mouse to steer, so the
                // pointer stays free.
                _desk.Engine.Input.Piloted = true;
                break;
        }

        _desk.Run(0.1f);

        Assert.Equal(captured, _desk.Captured);
    }

    [Fact]
    public void A_click_in_the_window_while_flying_with_a_free_pointer_captures_it_again()
    {
        _desk.Open("Stage1");
        // Dropping the ship's request frees the pointer without pausing, which leaves the level
        // flying for the click to act on.
        Ship.Cursor.lockCursor = false;
        _desk.Run(0.1f);
        Assert.False(_desk.Captured);

        _desk.MoveMouse(new System.Numerics.Vector2(640f, 360f));
        _desk.Devices.SetMouseButton(MouseButton.Left, true);
        _desk.Run(0.1f);
        _desk.Devices.SetMouseButton(MouseButton.Left, false);
        _desk.Run(0.1f);

        Assert.True(_desk.Captured);
    }

    [Theory]
    [InlineData("Title", "", "Start,Quit")]
    [InlineData(SceneContract.CampaignScreen, "", "LeaderboardButton,1,Download,PLAY,Name,Password,SignInButton,Hangar,Endless,Practice,SettingsButton,Back")]
    [InlineData("Credits", "", "Back")]
    [InlineData("Stage1", "pause", "Resume,Replay,Abort")]
    [InlineData("Stage1", "win", "Next,Replay,Abort,WatchReplay")]
    [InlineData("Stage1", "fail", "Replay,Abort,WatchReplay")]
    [InlineData("Title", "offline", "Retry")]
    public void Each_screen_starts_its_focus_on_its_main_action_and_reads_top_to_bottom(string scene, string panel, string order)
    {
        _desk.Open(scene);
        switch (panel)
        {
            case "pause":
                _desk.Key(Key.Escape);
                break;
            case "win":
                Overlay.Success();
                break;
            case "fail":
                Overlay.Fail();
                break;
            case "offline":
                _desk.Engine.Network.Override = false;
                break;
        }
        _desk.Run(0.1f);

        // The joined names pin both the order and the full set, so a control added to a screen or
        // taken from it fails the case too.
        Assert.Equal(order, string.Join(",", _desk.Hud.FocusOrder.Select(c => c.Object.Name)));
        // The main action is the first in reading order except on the campaign screen, where PLAY
        // comes fourth.
        string main = scene == SceneContract.CampaignScreen ? "PLAY" : order.Split(',')[0];
        Assert.Equal(main, _desk.Focus);
    }

    [Theory]
    [InlineData("@InventoryScreen")]
    [InlineData("nLeaderBoard")]
    public void Screens_with_no_authored_hints_still_get_a_focus_that_keys_move(string scene)
    {
        _desk.Open(scene, seconds: 1f);
        string? first = _desk.Focus;
        Assert.NotNull(first);

        int controls = _desk.Hud.FocusOrder.Count;

        _desk.Key(Key.Tab);

        Assert.NotNull(_desk.Focus);
        // Works both ways: with three controls Tab has to move the focus, with a single one it has
        // to come back to the same control.
        Assert.Equal(controls > 1, first != _desk.Focus);
    }

    [Fact]
    public void The_mouse_stick_shows_off_the_reticle_inside_a_faint_rim_and_holds_its_turn_until_moved_back()
    {
        _desk.Open("Stage1");
        HudImage marker = _desk.Engine.Scenes.Find("StickMarker")!.Get<HudImage>()!;
        HudImage rim = _desk.Engine.Scenes.Find("StickRim")!.Get<HudImage>()!;
        HudRect reticle = _desk.Engine.Scenes.Find("ReticleFar")!.Get<HudRect>()!;

        _desk.Devices.PointerDelta = new System.Numerics.Vector2(60f, 0f);
        _desk.Run(1f);
        Assert.True(marker.color.A > 0.5f, $"alpha {marker.color.A}");
        Assert.InRange(rim.color.A, 0.1f, 0.3f);
        Assert.True(marker.Get<HudRect>()!.ScreenPosition.X > reticle.ScreenPosition.X + 20f);
        // Taken after a second of turning and compared half a second later with no new movement
        // fed in: a stick held off centre has to keep the ship turning.
        float heading = Ship.Transform.LocalEulerAngles.Y;
        _desk.Run(0.5f);
        Assert.NotEqual(heading, Ship.Transform.LocalEulerAngles.Y);

        // Screen Y grows downwards, so -60 in Y is a push up and the marker's Y must come out more
        // than 20 below the reticle's value.
        _desk.Devices.PointerDelta = new System.Numerics.Vector2(-60f, -60f);
        _desk.Run(Support.Desk.Frame);
        Assert.True(marker.Get<HudRect>()!.ScreenPosition.Y < reticle.ScreenPosition.Y - 20f, "pushed up, the marker sits above");

        // Steering by key hides the marker only while the key is down. It returns without any new
        // mouse movement, unlike after a pause, which leaves the stick centred.
        _desk.Devices.SetKey(Key.D, true);
        _desk.Run(0.1f);
        Assert.Equal(0f, marker.color.A);
        _desk.Devices.SetKey(Key.D, false);
        _desk.Run(0.2f);
        Assert.True(marker.color.A > 0.5f, "back once the keys rest");

        _desk.Key(Key.Escape);
        Assert.Equal(0f, marker.color.A);
        Assert.Equal(0f, rim.color.A);
        _desk.Key(Key.Escape);
        Assert.True(_desk.Captured);
        Assert.Equal(0f, marker.color.A);
        // A deflection kept over the pause would turn the ship as soon as the player resumes.
        Assert.Equal(System.Numerics.Vector2.Zero, _desk.Map.Tilt.PointerStick);
    }

    [Fact]
    public void A_level_starts_with_the_mouse_stick_in_the_middle()
    {
        _desk.Open("Stage1");
        _desk.Devices.PointerDelta = new System.Numerics.Vector2(80f, 0f);
        _desk.Run(Support.Desk.Frame);
        // Shows that the stick really was off centre, without which the zero at the end would
        // prove nothing.
        Assert.NotEqual(System.Numerics.Vector2.Zero, _desk.Map.Tilt.PointerStick);

        // Reloaded in the same engine, so the zero has to come from the level's start and not from
        // a new desk.
        _desk.Engine.Scenes.Load("Stage1");
        _desk.Run(0.1f);

        Assert.Equal(System.Numerics.Vector2.Zero, _desk.Map.Tilt.PointerStick);
    }

    /// <summary>
    /// False for an inactive object and also for a name that finds nothing, so a misspelt name
    /// passes a check that a panel is hidden.
    /// </summary>
    private bool Shown(string name) => _desk.Engine.Scenes.Find(name) is { Active: true };

    /// <summary>
    /// Each move is a device and a name parted by one space: "key Down" becomes Key.Down. Any first
    /// word but click or key is taken as the pad, and a name missing from the enum throws.
    /// </summary>
    private void Play(IEnumerable<string> moves)
    {
        foreach (string move in moves)
        {
            string[] parts = move.Split(' ');
            switch (parts[0])
            {
                case "click":
                    _desk.Click(parts[1]);
                    break;
                case "key":
                    _desk.Key(Enum.Parse<Key>(parts[1]));
                    break;
                default:
                    _desk.Pad(Enum.Parse<PadButton>(parts[1]));
                    break;
            }
        }
    }
}
