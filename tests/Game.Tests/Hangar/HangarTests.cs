/*
 * Drives the hangar through its buttons and checks the saved records, the ship shown and which
 * buttons are open. Tests usually store preferences and configure the adverts first, then call
 * Open to load the scene, run past the video's fill time, and step right to the ship they want.
 * Click runs a frame after each press, so its effect is there when the next line reads it. The
 * engine's preferences outlast a scene load, which lets a test open the hangar again as a second
 * visit. A second class builds a hangar of one ship from inline scene text to test the ends of the
 * carousel.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Hangar;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Hangar;

/// <summary>The shipped hangar, driven through its own buttons: seeding, the unlock rule, videos, selecting and the reset.</summary>
public sealed class HangarTests : IDisposable
{
    /// <summary>
    /// Each step of the clock, in seconds. Durations passed to Run are multiples of it.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>Seconds until the stand-in fills, and seconds a video plays, in these tests.</summary>
    private const float Fill = 1f;
    /// <summary>
    /// Tests wait for Fill or Play plus half a second, so the event has happened by then: 1.5
    /// seconds is 30 frames and 2.5 seconds is 50.
    /// </summary>
    private const float Play = 2f;

    /// <summary>
    /// In carousel order, starter first: the index is the position that the unlock rule and Step
    /// work with.
    /// </summary>
    private static readonly string[] s_models = ["OB1", "Vesper", "Bastion", "Corsair", "Leviathan"];

    private readonly Engine _engine = new(new EngineOptions
    {
        AssetsFolder = RepositoryRoot.Assets,
        ComponentAssemblies = [typeof(SS_Select).Assembly],
    });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_first_visit_seeds_the_records_and_shows_the_starter_ship_owned_and_selected()
    {
        Ads(AdOutcome.Finish);
        Open();

        Assert.Equal(1, _engine.Preferences.GetInt(PrefKeys.IC));
        Assert.Equal("OB1", _engine.Preferences.GetString(PrefKeys.ActiveShip));
        // Seeding writes the starter as owned, with a final "1", and the other four as locked,
        // with a final "0". Their stats are stored from the start, so an unlock changes just the
        // mark.
        Assert.Equal(["17.120.240.1", "12.155.310.0", "26.110.220.0", "21.132.264.0", "34.104.208.0"], s_models.Select(m => _engine.Preferences.GetString(m)));
        Assert.Equal("Selected : OB1", Text(HangarNames.Active));
        Assert.Equal("OB1", Text(HangarNames.ShN));
        // The starter is the first ship, so "Left" is closed, and it is already owned, so "Select"
        // is open and "Buy" is not.
        Assert.Equal((true, false, false, true), (Open(HangarNames.Select), Open(HangarNames.Buy), Open(HangarNames.Left), Open(HangarNames.Right)));
        Assert.Equal((17f, 120f, 240f), Bars());
        Assert.Equal(["OB1"], ActiveModels());
        Assert.False(Locked());
    }

    [Fact]
    public void A_damaged_ship_count_selection_and_ship_record_are_set_back_to_their_first_values_with_one_line_each()
    {
        Ads(AdOutcome.Finish);
        // Each of the three values gets the wrong type: text where a number belongs, and numbers
        // where text belongs.
        _engine.Preferences.SetString(PrefKeys.IC, "two");
        _engine.Preferences.SetInt(PrefKeys.ActiveShip, 3);
        _engine.Preferences.SetFloat("Vesper", 1.5f);

        Open();

        Assert.Equal("12.155.310.0", _engine.Preferences.GetString("Vesper"));
        // The expected count of 1 also guards against the same damage being reported on each read;
        // once set back, the value is sound.
        Assert.Equal(1, _engine.Log.Count("Saved \"Vesper\" holds the number 1.5, not a text; it is set back to \"12.155.310.0\""));

        Assert.Equal(1, _engine.Preferences.GetInt(PrefKeys.IC));
        Assert.Equal("OB1", _engine.Preferences.GetString(PrefKeys.ActiveShip));
        Assert.Equal("Selected : OB1", Text(HangarNames.Active));
        Assert.Equal(1, _engine.Log.Count("Saved \"IC\" holds the text \"two\""));
        Assert.Equal(1, _engine.Log.Count("Saved \"ActiveShip\" holds the whole number 3"));
    }

    /// <summary>
    /// In these rows the needs are named in a fixed order: ships owned, then missions, then a
    /// video. "IC" must reach the position: 1 owned at position 2 asks for one more ship, even when
    /// the mission is missing too. Position 1 needs no mission, position 2 needs "lvl" 2, and
    /// positions 3 and 4 both need 3, so "lvl" 2 at position 4 asks for mission 2. With all that
    /// met, "Buy" opens if a video is ready.
    /// </summary>
    public static TheoryData<int, int, int, AdOutcome, bool, string> Rule => new()
    {
        // "IC", "lvl", position, video, Buy open, what the hint asks for
        { 3, 2, 3, AdOutcome.Finish, false, "CLEAR MISSION 2" },
        { 3, 3, 3, AdOutcome.Finish, true, "WATCH A VIDEO" },
        { 3, 3, 3, AdOutcome.None, false, "WAITING FOR A VIDEO" },
        { 1, 5, 1, AdOutcome.Finish, true, "WATCH A VIDEO" },
        { 1, 5, 2, AdOutcome.Finish, false, "UNLOCK 1 MORE SHIP" },
        { 2, 1, 2, AdOutcome.Finish, false, "CLEAR MISSION 1" },
        // Nothing stored yet (the hangar opened before the campaign screen): mission 1 is open all the same.
        { 1, 0, 1, AdOutcome.Finish, true, "WATCH A VIDEO" },
        { 1, 0, 2, AdOutcome.Finish, false, "UNLOCK 1 MORE SHIP" },
        { 2, 0, 2, AdOutcome.Finish, false, "CLEAR MISSION 1" },
        { 4, 2, 4, AdOutcome.Finish, false, "CLEAR MISSION 2" },
        { 4, 3, 4, AdOutcome.Finish, true, "WATCH A VIDEO" },
    };

    [Theory]
    [MemberData(nameof(Rule))]
    public void A_locked_ship_opens_Buy_only_by_the_unlock_rule_and_says_what_it_still_needs(int owned, int level, int position, AdOutcome video, bool buy, string hint)
    {
        // Stored before Open, so the hangar finds these values when it loads and keeps them where
        // a first visit would write its own.
        _engine.Preferences.SetInt(PrefKeys.IC, owned);
        _engine.Preferences.SetInt(PrefKeys.lvl, level);
        Ads(video);
        Open();
        // Passes the fill time before stepping, so a closed "Buy" is due to the rule and not to a
        // video that is still on its way.
        Run(Fill + 0.5f);

        Step(position);

        Assert.Equal(s_models[position], Text(HangarNames.ShN));
        Assert.Equal(buy, Open(HangarNames.Buy));
        Assert.False(Open(HangarNames.Select));
        Assert.Contains(hint, Text(HangarNames.UnlockHint), StringComparison.Ordinal);
        Assert.True(Locked());
        // "Right" closes at the last ship: at position 4, 4 + 1 equals the 5 models.
        Assert.Equal(position + 1 != s_models.Length, Open(HangarNames.Right));
        Assert.Equal([s_models[position]], ActiveModels());
    }

    [Fact]
    public void A_finished_video_unlocks_the_shown_ship_at_once_and_Select_then_picks_it()
    {
        _engine.Preferences.SetInt(PrefKeys.lvl, 3);
        Adverts adverts = Ads(AdOutcome.Finish);
        Open();
        Run(Fill + 0.5f);
        Assert.Equal(HangarNames.WatchAdAvailable, Text(HangarNames.label));
        // Stepping comes after the fill because a ship's buttons are worked out when it is shown.
        Step(1);

        Assert.True(Click(HangarNames.Buy));
        Assert.NotNull(adverts.Playing);
        Run(Play + 0.5f);

        // The record changes from a final "0" to an empty last field, which reads as owned, and
        // "IC" goes up with it. Both must change together for the next ship's rule to hold.
        Assert.Equal("12.155.310.", _engine.Preferences.GetString("Vesper"));
        Assert.Equal(2, _engine.Preferences.GetInt(PrefKeys.IC));
        Assert.Equal((true, false), (Open(HangarNames.Select), Open(HangarNames.Buy)));
        Assert.False(Locked());

        // An unlock does not select the ship; the saved selection changes on this click.
        Assert.True(Click(HangarNames.Select));
        Assert.Equal("Vesper", _engine.Preferences.GetString(PrefKeys.ActiveShip));
        Assert.Equal("Selected : Vesper", Text(HangarNames.Active));
    }

    [Theory]
    [InlineData(AdOutcome.Skip)]
    [InlineData(AdOutcome.Fail)]
    public void A_skipped_or_failed_video_unlocks_nothing(AdOutcome outcome)
    {
        _engine.Preferences.SetInt(PrefKeys.lvl, 3);
        Adverts adverts = Ads(outcome);
        Open();
        Run(Fill + 0.5f);
        Step(1);

        Assert.True(Click(HangarNames.Buy));
        Run(Play + 0.5f);

        // The video was shown, so the unchanged record and count come from how it ended and not
        // from a click that did nothing.
        Assert.Equal(1, adverts.Shown);
        Assert.Equal("12.155.310.0", _engine.Preferences.GetString("Vesper"));
        Assert.Equal(1, _engine.Preferences.GetInt(PrefKeys.IC));
        Assert.False(Open(HangarNames.Select));
    }

    [Fact]
    public void Two_unlocks_in_one_visit_take_one_video_each()
    {
        _engine.Preferences.SetInt(PrefKeys.lvl, 3);
        Adverts adverts = Ads(AdOutcome.Finish);
        Open();
        Run(Fill + 0.5f);

        Step(1);
        Assert.True(Click(HangarNames.Buy));
        Run(Play + 0.5f);
        // The ship now owned has no more to buy, so the finished video cannot be used again here.
        // The next step reaches position 2, which the new count of 2 has just opened.
        Assert.False(Open(HangarNames.Buy));
        Step(1);
        Assert.True(Click(HangarNames.Buy));
        Run(Play + 0.5f);

        Assert.Equal(2, adverts.Shown);
        Assert.Equal(["12.155.310.", "26.110.220."], new[] { "Vesper", "Bastion" }.Select(m => _engine.Preferences.GetString(m)));
        Assert.Equal(3, _engine.Preferences.GetInt(PrefKeys.IC));
    }

    [Fact]
    public void A_video_ready_after_the_hangar_opened_shows_on_Buy_at_the_next_refresh()
    {
        _engine.Preferences.SetInt(PrefKeys.lvl, 3);
        Ads(AdOutcome.Finish);
        Open();
        Step(1);
        // Only a few frames have run, far short of the one-second fill, so there is no video yet.
        Assert.False(Open(HangarNames.Buy));

        Run(Fill + 0.5f);
        Assert.Equal(HangarNames.WatchAdAvailable, Text(HangarNames.label));
        // The label follows the adverts by itself, but "Buy" keeps the state it got when the ship
        // was shown.
        Assert.False(Open(HangarNames.Buy));

        // Going away and back shows the ship again, which works out its buttons anew.
        Assert.True(Click(HangarNames.Left));
        Assert.True(Click(HangarNames.Right));
        Assert.True(Open(HangarNames.Buy));
    }

    [Fact]
    public void The_reset_asks_first_then_locks_every_ship_and_the_next_visit_shows_them_empty()
    {
        _engine.Preferences.SetInt(PrefKeys.lvl, 3);
        Ads(AdOutcome.Finish);
        Open();
        Run(Fill + 0.5f);
        Step(1);
        Click(HangarNames.Buy);
        Run(Play + 0.5f);
        Click(HangarNames.Select);

        Assert.True(Click("Reset"));
        // The first question is cancelled to prove that "Reset" by itself changes nothing; the
        // second is confirmed.
        Assert.True(Click("Cancel"));
        Assert.Equal("12.155.310.", _engine.Preferences.GetString("Vesper"));
        Assert.True(Click("Reset"));
        Assert.True(Click("ConfirmReset"));

        // Holds whether the question is gone or merely inactive.
        Assert.False(_engine.Scenes.Find("Confirm") is { Active: true });
        Assert.Equal(PrefKeys.ResetRecord, _engine.Preferences.GetString("Vesper"));
        Assert.Equal(PrefKeys.StarterRecord, _engine.Preferences.GetString("OB1"));
        // The selected ship is locked again, so the selection falls back to the starter.
        Assert.Equal("OB1", _engine.Preferences.GetString(PrefKeys.ActiveShip));
        // The reset rewrites the records and the selection but leaves the count as it was.
        Assert.Equal(2, _engine.Preferences.GetInt(PrefKeys.IC));

        Open();
        Assert.Equal((17f, 120f, 240f), Bars());
        // Starts at 1 because the starter gets its full record back. The others were reset to
        // zeros, stats included, so their bars are empty and the next visit does not seed them
        // again.
        for (int i = 1; i < s_models.Length; i++)
        {
            Step(1);
            Assert.Equal((0f, 0f, 0f), Bars());
            Assert.False(Open(HangarNames.Select));
        }
    }

    [Theory]
    [InlineData(HudNavigation.Press)]
    [InlineData(null)]
    public void The_reset_question_opens_on_Cancel_so_Enter_or_the_back_key_keeps_every_ship(string? key)
    {
        Ads(AdOutcome.Finish);
        // Gives the player an unlocked ship to lose; with the seeded records alone a wrong reset
        // would be harder to see.
        _engine.Preferences.SetInt(PrefKeys.IC, 2);
        _engine.Preferences.SetString("Vesper", "12.155.310.");
        Open();

        Assert.True(Click("Reset"));
        // The press below names no button and acts on whatever has the focus, so the focus must be
        // on "Cancel" first.
        Assert.Equal("Cancel", _engine.HudSystem.FocusedControl?.Object.Name);
        if (key is null)
        {
            PressBack();
        }
        else
        {
            _engine.Input.SetButton(key, true);
            Run(Frame);
            _engine.Input.SetButton(key, false);
            Run(Frame);
        }

        Assert.False(_engine.Scenes.Find("Confirm") is { Active: true });
        // The back key must close the question and stop there; it must not also leave the hangar,
        // as it does when no question is open.
        Assert.Equal(SceneContract.HangarScene, _engine.Scenes.Active!.Name);
        Assert.Equal("12.155.310.", _engine.Preferences.GetString("Vesper"));
        Assert.Equal(2, _engine.Preferences.GetInt(PrefKeys.IC));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_or_the_back_key_returns_to_the_campaign_screen(bool byKey)
    {
        Ads(AdOutcome.Finish);
        Open();

        if (byKey)
        {
            PressBack();
        }
        else
        {
            Assert.True(Click("Back"));
        }
        // Gives the scene change time to finish before the active scene is read.
        Run(0.2f);

        Assert.Equal(SceneContract.CampaignScreen, _engine.Scenes.Active!.Name);
    }

    [Fact]
    public void Dragging_the_shown_ship_turns_it_but_dragging_elsewhere_does_not()
    {
        Ads(AdOutcome.Finish);
        Open();
        Transform model = _engine.Scenes.Find("OB1")!.Transform;
        Camera camera = Camera.FindMain(_engine)!;
        // The drag must start on the ship, so its position in the world is turned into a point on
        // the screen.
        System.Numerics.Vector3 onShip = camera.WorldToScreen(model.Position);

        System.Numerics.Quaternion before = model.Rotation;
        Drag(new System.Numerics.Vector2(onShip.X, onShip.Y), 80f);
        // Spin and drag work against each other, so what is measured is the difference, about 32 -
        // 7 = 25 degrees.
        float turned = Degrees(before, model.Rotation);

        System.Numerics.Quaternion after = model.Rotation;
        // The same drag from a point off the ship must leave just the spin.
        Drag(new System.Numerics.Vector2(1000f, 600f), 80f);
        float spun = Degrees(after, model.Rotation);

        // The turntable spin alone turns it by about 7 degrees in these frames; the drag turns it 32 the other way.
        Assert.InRange(turned, 20f, 30f);
        Assert.InRange(spun, 3f, 10f);
    }

    /// <summary>
    /// The angle between two rotations, from 0 to 180 degrees: a dot product of 0.5 gives 2 × 60 =
    /// 120. The absolute value is needed because a quaternion and its negative are the same
    /// rotation. The clamp keeps a rounding error just above 1 from making Acos return NaN.
    /// </summary>
    private static float Degrees(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Takes six frames: one to press, four that each move a quarter of the distance, and one to
    /// release. The pointer's position stays at the start and the movement goes in through the
    /// axis, so 80 pixels arrive as 20 per frame.
    /// </summary>
    private void Drag(System.Numerics.Vector2 from, float pixels)
    {
        _engine.Input.PointerPosition = from;
        _engine.Input.SetMouseButton(Platform.Input.MouseButton.Left, true);
        Run(Frame);
        for (int i = 0; i < 4; i++)
        {
            _engine.Input.SetPointerAxis(Platform.Input.InputMap.MouseX, pixels / 4f);
            Run(Frame);
        }
        // The axis is set back to zero before the release, so the last frame adds no movement.
        _engine.Input.SetPointerAxis(Platform.Input.InputMap.MouseX, 0f);
        _engine.Input.SetMouseButton(Platform.Input.MouseButton.Left, false);
        Run(Frame);
    }

    private Adverts Ads(AdOutcome outcome)
    {
        Adverts adverts = Adverts.Of(_engine);
        // Has to run before the waits that count on Fill and Play, since those lengths are set
        // here.
        adverts.Use(adverts.Settings with { Outcome = outcome, FillDelaySeconds = Fill, PlaySeconds = Play, SkipAfterSeconds = 1f });
        return adverts;
    }

    private void Open()
    {
        // Also serves as a later visit when called again in the same test: the scene is built anew
        // while the preferences stay.
        _engine.Scenes.Load(SceneContract.HangarScene);
        Run(0.1f);
    }

    private void Run(float seconds)
    {
        // Rounds to whole frames, so a float quotient slightly under a whole number does not drop
        // one.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            _engine.RunFrame(Frame);
        }
    }

    /// <summary>Presses "Right" <paramref name="steps"/> times.</summary>
    private void Step(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // A closed "Right" fails the test here, so a caller cannot go past the last ship
            // without noticing.
            Assert.True(Click(HangarNames.Right));
        }
    }

    private void PressBack()
    {
        // Held for one frame and released for the next, so that each call is one separate press.
        _engine.Input.SetBack(true);
        Run(Frame);
        _engine.Input.SetBack(false);
        Run(Frame);
    }

    private bool Click(string button)
    {
        // The frame runs even if the click found nothing, and the result is returned for the
        // caller to check.
        bool clicked = Hud.Click(_engine, button);
        Run(Frame);
        return clicked;
    }

    /// <summary>
    /// Open here means that the button can be pressed. A missing button throws instead of reading
    /// as closed.
    /// </summary>
    private bool Open(string button) => Hud.Find<HudButton>(_engine, button)!.interactable;

    private string Text(string name) => Hud.Find<HudText>(_engine, name)!.text;

    /// <summary>
    /// In the order of a ship's record, so the values can be compared with its first three fields.
    /// </summary>
    private (float, float, float) Bars() =>
        (Hud.Find<HudSlider>(_engine, HangarNames.HealthBar)!.value, Hud.Find<HudSlider>(_engine, HangarNames.SpeedBar)!.value, Hud.Find<HudSlider>(_engine, HangarNames.BoostBar)!.value);

    private bool Locked() => _engine.Scenes.Find(HangarNames.LockBadge)!.FindChild(HangarNames.Badge)!.Active;

    /// <summary>
    /// A model counts as shown when Find returns it, so the result has one entry while the carousel
    /// works as it should.
    /// </summary>
    private string[] ActiveModels() => [.. s_models.Where(m => _engine.Scenes.Find(m) is not null)];
}

/// <summary>A hangar of one ship, built small: the carousel has nowhere to go.</summary>
public sealed class SingleShipHangarTests : IDisposable
{
    /// <summary>
    /// Holds just the buttons and texts this test reads, with no stat bars, lock badge or hint.
    /// "Select" is written as closed, so it can be open at the end only if the hangar opened it.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets().Scene("Solo", """
        [ { "name": "OB1" },
          { "name": "Hangar", "components": { "HudCanvas": {}, "BuyShip": { "ships": [ { "name": "OB1", "Health": 17, "Speed": 120, "Boost": 240 } ] },
              "SS_Select": { "Models": ["OB1"] } },
            "children": [
              { "name": "Left", "components": { "HudRect": { "size": [50, 50] }, "HudButton": {} } },
              { "name": "Right", "components": { "HudRect": { "size": [50, 50] }, "HudButton": {} } },
              { "name": "Select", "components": { "HudRect": { "size": [50, 50] }, "HudButton": { "interactable": false } } },
              { "name": "Buy", "components": { "HudRect": { "size": [50, 50] }, "HudButton": {}, "BuyShipButton": { "bs": "@Hangar", "ss": "@Hangar" } } },
              { "name": "ShN", "components": { "HudText": {} } },
              { "name": "Active", "components": { "HudText": {} } } ] } ]
        """);

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void With_one_ship_both_steps_are_closed_and_only_Select_is_open()
    {
        using var engine = new Engine(new EngineOptions { AssetsFolder = _assets.Folder, ComponentAssemblies = [typeof(SS_Select).Assembly] });
        engine.Scenes.Load("Solo");
        for (int i = 0; i < 3; i++)
        {
            engine.RunFrame(0.05f);
        }

        bool Open(string name) => Hud.Find<HudButton>(engine, name)!.interactable;
        // The one ship is both first and last, which closes both steps, and it is the owned
        // starter, which opens "Select" and closes "Buy".
        Assert.Equal((false, false, true, false), (Open("Left"), Open("Right"), Open("Select"), Open("Buy")));
        Assert.Equal("OB1", Hud.Find<HudText>(engine, HangarNames.ShN)!.text);
        // Also shows that the hangar copes without the parts this small scene leaves out.
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
