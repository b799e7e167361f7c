using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Hangar;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Hangar;

/// <summary>The revive on a shipped level's failure panel, and the banner over the menus.</summary>
public sealed class AdvertButtonsTests : IDisposable
{
    private const float Frame = 0.05f;

    private readonly Engine _engine = new(new EngineOptions
    {
        AssetsFolder = RepositoryRoot.Assets,
        ComponentAssemblies = [typeof(RewardedAdsButton).Assembly],
    });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Looked up afresh on each use by its path below the overlay, which also finds it while it is
    /// inactive; a search by name from the scene would not serve for checking a hidden panel.
    /// </summary>
    private SceneObject Failure => _engine.Scenes.Find(SceneContract.Overlay)!.FindChild("Panels/" + HangarNames.Pfl)!;

    /// <summary>
    /// Null once the button has been removed, which differs from present but inactive: before a
    /// video is ready it is inactive, and after a successful revive it is gone.
    /// </summary>
    private SceneObject? Revive => _engine.Scenes.Find(SceneContract.Overlay)!.FindChild("Panels/GameOverPanel/Revive");

    [Fact]
    public void The_revive_hides_until_a_video_is_ready_and_a_finished_one_brings_the_ship_back_once()
    {
        Adverts adverts = Ads(AdOutcome.Finish, fill: 1f);
        ShipController ship = LoseTheShip();

        Assert.True(Failure.Active);
        Assert.False(Revive!.Active);
        // The failure comes about 0.3 seconds into the level, before the one-second fill, so the
        // button is still hidden above. One more second takes the clock past the fill.
        Run(1f);
        Assert.True(Revive!.Active);

        Assert.True(Hud.Click(_engine, "Revive"));
        // A video plays for 2 seconds, so 2.5 covers it and its closing. The time scale is still
        // zero then, because the countdown runs before play goes on.
        Run(2.5f);
        Assert.Null(Revive);
        Assert.False(Failure.Active);
        Assert.Equal(0f, _engine.Clock.TimeScale);
        Run(5.2f);

        Assert.Equal(1f, _engine.Clock.TimeScale);
        // The ship comes back with half its full armour, not all of it.
        Assert.Equal(ship.armourMax / 2, ship.armour);
        Assert.True(ship.Enabled);
        Assert.Null(_engine.Scenes.Find(FlowNames.GameOverPanel));
        Assert.Equal(1, adverts.Shown);
    }

    [Fact]
    public void After_a_revive_the_ship_flies_clear_of_the_failure_panel_and_a_second_loss_shows_it_whole()
    {
        Ads(AdOutcome.Finish, fill: 0f);
        ShipController ship = RunOutOfTime();
        Run(0.2f);
        Assert.True(Hud.Click(_engine, "Revive"));
        Run(2.5f);

        Assert.False(Failure.Active);
        Assert.True(_engine.Scenes.Find("Countdown")!.ActiveInHierarchy);
        Run(5.2f);

        Assert.Equal(1f, _engine.Clock.TimeScale);
        // The clock had run out, so a value near 60 shows that the revive gave new time. The range
        // leaves room for the moments flown since the countdown ended.
        Assert.InRange(ship._time, 55f, 60f);
        Assert.False(Failure.Active);
        // A click that reaches no usable button returns false, so these two lines prove that the
        // hidden panel takes no input during flight.
        Assert.False(Hud.Click(_engine, "Replay"));
        Assert.False(Hud.Click(_engine, "Abort"));

        // Forces a second loss in the same level: 0.1 seconds remain and six frames of 0.05 are
        // run. This time the panel must come without a revive, since that was used up.
        ship._time = 0.1f;
        Run(0.3f);

        Assert.True(Failure.Active);
        Assert.Equal("MISSION FAILED", _engine.Scenes.Find("Heading")!.Get<HudText>()!.text);
        SceneObject reason = _engine.Scenes.Find("Reason")!;
        Assert.Equal(reason.Get<FailureReason>()!.timeUpText, reason.Get<HudText>()!.text);
        Assert.Null(Revive);
        Assert.Null(_engine.Scenes.Find(FlowNames.GameOverPanel));
    }

    [Theory]
    [InlineData(AdOutcome.Skip, false)]
    [InlineData(AdOutcome.Fail, true)]
    public void A_skipped_or_failed_video_revives_nothing_and_the_button_stays(AdOutcome outcome, bool logged)
    {
        Ads(outcome, fill: 0f);
        LoseTheShip();
        Run(0.2f);

        Assert.True(Hud.Click(_engine, "Revive"));
        Run(2.5f);

        Assert.True(Revive!.Active);
        Assert.True(Failure.Active);
        // Skipping is the player's choice and leaves no line in the log, while a failed video
        // does.
        Assert.Equal(logged, _engine.Log.Contains(HangarNames.AdNotFinished));
    }

    [Fact]
    public void An_interstitial_watched_to_the_end_is_no_revive()
    {
        Adverts adverts = Ads(AdOutcome.Finish, fill: 0f);
        LoseTheShip();
        Run(0.2f);

        // The video does finish, but under another placement, so the end of a video must be
        // matched to the revive's own placement before it revives.
        adverts.Show(FlowNames.InterstitialPlacement);
        Run(2.5f);

        Assert.True(Revive!.Active);
        Assert.True(Failure.Active);
    }

    [Fact]
    public void The_campaign_banner_shows_at_the_first_half_second_check_after_it_fills()
    {
        Adverts adverts = Ads(AdOutcome.Finish, fill: 3f);
        _engine.Scenes.Load(SceneContract.CampaignScreen);
        double shownAt = -1;
        // The limit of 6 seconds ends the loop if no banner comes; shownAt then stays at -1 and
        // fails the range check below.
        while (shownAt < 0 && _engine.Clock.RealTimePrecise < 6)
        {
            _engine.RunFrame(Frame);
            if (adverts.BannerShown is not null)
            {
                shownAt = _engine.Clock.RealTimePrecise;
            }
        }

        // The banner fills at 3 seconds and is looked for every half second, so it may appear as
        // late as about 3.5; the remaining 0.1 allows for two frames.
        Assert.InRange(shownAt, 3.0, 3.6);
        Assert.Equal(BannerPosition.BottomCenter, adverts.BannerPosition);
    }

    [Theory]
    [InlineData(SceneContract.CampaignScreen)]
    [InlineData(SceneContract.HangarScene)]
    [InlineData(SceneContract.LeaderboardScene)]
    public void The_banner_covers_no_control_of_the_menus_it_shows_on(string scene)
    {
        Ads(AdOutcome.Finish, fill: 0f);
        _engine.Scenes.Load(scene);
        Run(0.2f);
        // The layout must be up to date before the controls' screen rectangles are read.
        _engine.HudSystem.LayOut();
        HudBox banner = BannerLayout.RectFor(BannerPosition.BottomCenter, _engine.Input.ScreenSize);

        var controls = new List<HudButton>();
        // Hidden controls are included, because they could appear later under the banner.
        _engine.Scenes.FindAllComponents(controls, includeInactive: true);

        // Assert.All passes on an empty list, so without this line a scene with no buttons would
        // pass unseen.
        Assert.NotEmpty(controls);
        Assert.All(controls, c => Assert.False(Overlaps(banner, c.ScreenRect), $"the banner covers \"{c.Object.Path}\""));
    }

    /// <summary>
    /// Strict comparisons let boxes touch: one that ends at 100 and one that starts at 100 do not
    /// overlap.
    /// </summary>
    private static bool Overlaps(HudBox a, HudBox b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private Adverts Ads(AdOutcome outcome, float fill)
    {
        Adverts adverts = Adverts.Of(_engine);
        // Copies the current settings and changes four of them. A video can be skipped after 1
        // second of its 2, so a skipped one also ends within the 2.5 seconds the tests run.
        adverts.Use(adverts.Settings with { Outcome = outcome, FillDelaySeconds = fill, PlaySeconds = 2f, SkipAfterSeconds = 1f });
        return adverts;
    }

    /// <summary>Stage1 with its ship's armour gone: the failure panel is up and the game frozen.</summary>
    private ShipController LoseTheShip()
    {
        _engine.Scenes.Load("Stage1");
        Run(0.2f);
        ShipController ship = _engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<ShipController>()!;
        // The armour is set from outside, and the two frames that follow let the game notice it
        // and raise the panel.
        ship.armour = 0;
        Run(0.1f);
        return ship;
    }

    /// <summary>Stage1 with its clock run out: the failure panel is up and the game frozen.</summary>
    private ShipController RunOutOfTime()
    {
        _engine.Scenes.Load("Stage1");
        Run(0.2f);
        ShipController ship = _engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<ShipController>()!;
        // Six frames of 0.05 seconds use up the 0.1 left on the clock, and the check below makes
        // sure the panel is up before a test goes on.
        ship._time = 0.1f;
        Run(0.3f);
        Assert.True(Failure.Active);
        return ship;
    }

    private void Run(float seconds)
    {
        // Rounding keeps a quotient that falls just short of a whole number from losing a frame:
        // 0.3 seconds gives 6 frames.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            _engine.RunFrame(Frame);
        }
    }
}
