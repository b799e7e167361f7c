/*
 * Drives the advert service through hand-stepped frames and reads back what its listeners heard.
 * Start builds the service and registers it with the engine, Listen adds a journal on a new
 * object, and Reports leaves out the journal's hook lines. Adverts fill only after Initialise and
 * the fill delay, so most tests step a few frames before they show one. Reports are queued for the
 * next frame, so a test must also step once more before it looks for them.
 */
using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Tests.Packages;

/// <summary>Notes every advert report with the frame it came in; its own per-frame hook is noted too, to show reports come before hooks.</summary>
public sealed class AdJournal : Component, IAdListener
{
    public List<string> Lines { get; } = [];

    public bool ShowInFrame;

    public bool RemoveAfterShow;

    public string placement = "rewardedVideo";

    private long Frame => Engine.Clock.Frame;

    public void OnAdReady(string p) => Lines.Add($"{Frame} ready {p}");

    /// <summary>
    /// The message text is left out, so tests depend on the report and not on its wording.
    /// </summary>
    public void OnAdError(string message) => Lines.Add($"{Frame} error");

    public void OnAdStarted(string p) => Lines.Add($"{Frame} started {p}");

    public void OnAdFinished(string p, ShowResult result) => Lines.Add($"{Frame} finished {p} {result}");

    protected internal override void OnFrame()
    {
        // Noted before Show is called, so a report delivered inside the call would appear after
        // this line with the same frame number.
        Lines.Add($"{Frame} hook");
        if (ShowInFrame)
        {
            // Cleared first, so each time the flag is set asks for one advert only.
            ShowInFrame = false;
            Adverts.Of(Engine).Show(placement);
            if (RemoveAfterShow)
            {
                // Removal comes straight after Show, while the reports for this listener are still
                // waiting.
                Object.Remove();
            }
        }
    }
}

public sealed class AdvertsTests : IDisposable
{
    /// <summary>
    /// Seconds per step. A quarter is exact in binary, so steps add up without rounding: four make
    /// one second.
    /// </summary>
    private const float Frame = 0.25f;

    private readonly TestWorld _world = TestWorld.Create();

    private Engine Engine => _world.Engine;

    public void Dispose() => _world.Dispose();

    private Adverts Start(AdOutcome outcome = AdOutcome.Finish, float fill = 1f)
    {
        var adverts = new Adverts(Engine, new AdSettings("g") { FillDelaySeconds = fill, PlaySeconds = 4f, SkipAfterSeconds = 2f, Outcome = outcome });
        // The journal finds the service through Adverts.Of(Engine), so it has to be registered
        // before any frame calls Show.
        Engine.SetService(adverts);
        return adverts;
    }

    private AdJournal Listen(Adverts adverts)
    {
        AdJournal journal = _world.Make("Listener").Attach<AdJournal>();
        adverts.AddListener(journal);
        return journal;
    }

    private List<string> Reports(AdJournal journal) => [.. journal.Lines.Where(l => !l.EndsWith(" hook", StringComparison.Ordinal))];

    [Fact]
    public void Only_the_first_initialisation_of_a_run_counts()
    {
        Adverts adverts = Start();

        adverts.Initialise("first", testMode: true);
        adverts.Initialise("second", testMode: false);

        Assert.Equal("first", adverts.GameId);
        Assert.True(adverts.TestMode);
    }

    [Fact]
    public void Placements_fill_after_the_delay_and_each_listener_hears_once_even_added_twice_or_late()
    {
        Adverts adverts = Start(fill: 1f);
        AdJournal early = Listen(adverts);
        adverts.AddListener(early);
        adverts.Initialise("g", testMode: false);

        // Three steps are 0.75 seconds, short of the one-second delay; three more make 1.5.
        _world.Step(3, Frame);
        Assert.False(adverts.IsReady("rewardedVideo"));
        _world.Step(3, Frame);

        Assert.True(adverts.IsReady("rewardedVideo"));
        Assert.False(adverts.IsReady("somewhere"));
        // The cut at the first space drops the frame number: "5 ready video" becomes "ready
        // video". Three lines in all show that adding the listener twice did not double them.
        Assert.Equal(["ready rewardedVideo", "ready video", "ready banner"], Reports(early).Select(l => l[(l.IndexOf(' ') + 1)..]));

        // Added after everything has filled, so its three reports must be made up for it and not
        // come from a new fill.
        AdJournal late = Listen(adverts);
        _world.Step(1, Frame);
        Assert.Equal(3, Reports(late).Count(l => l.Contains(" ready ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reports_come_at_the_start_of_the_next_frame_never_inside_the_hook_that_asked()
    {
        Adverts adverts = Start(fill: 0f);
        AdJournal journal = Listen(adverts);
        adverts.Initialise("g", testMode: false);
        _world.Step(3, Frame);
        journal.Lines.Clear();

        journal.ShowInFrame = true;
        _world.Step(2, Frame);

        // Two frames were stepped and the hook asked in the first, so that one is the current
        // frame less one.
        long asked = Engine.Clock.Frame - 1;
        Assert.Equal([$"{asked} hook", $"{asked + 1} started rewardedVideo", $"{asked + 1} hook"], journal.Lines);
    }

    /// <summary>
    /// Outcome, whether the player skips, seconds until the end, and result. Start sets 4 seconds
    /// of play and allows a skip after 2, so both skipped rows end at 2; a failure ends at once.
    /// </summary>
    public static TheoryData<AdOutcome, bool, float, ShowResult> Endings => new()
    {
        { AdOutcome.Finish, false, 4f, ShowResult.Finished },
        { AdOutcome.Skip, false, 2f, ShowResult.Skipped },
        { AdOutcome.Fail, false, 0f, ShowResult.Failed },
        { AdOutcome.Finish, true, 2f, ShowResult.Skipped },
    };

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void The_key_that_skips_an_advert_does_not_press_the_screen_under_it_until_let_go(Key key)
    {
        Adverts adverts = Start(fill: 0f);
        adverts.Initialise("g", testMode: false);
        _world.Step(2, Frame);
        var map = new InputMap(InputMapConfig.Load(Path.Combine(RepositoryRoot.Assets, InputMapConfig.FileName)));
        var devices = new InputMapDevices();

        adverts.Show("video");
        // The pattern doesn't match null either, so the loop also stops if the advert ends by
        // itself; Skip would then fail the test below.
        while (adverts.Playing is { CanSkip: false })
        {
            _world.Step(1, Frame);
        }
        devices.SetKey(key, true);
        Assert.True(adverts.Skip());
        _world.Step(1, Frame);
        Assert.Null(adverts.Playing);

        // The key is still down from the skip, so the first reading must not count as a press.
        map.Apply(devices, Engine.Input, Frame);
        Assert.False(Engine.Input.IsButtonHeld(HudNavigation.Press));
        devices.SetKey(key, false);
        // The map sees the key only when applied, so the release needs a reading of its own before
        // the key goes down again.
        map.Apply(devices, Engine.Input, Frame);
        devices.SetKey(key, true);
        map.Apply(devices, Engine.Input, Frame);
        Assert.True(Engine.Input.IsButtonHeld(HudNavigation.Press));
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_advert_holds_game_time_until_it_ends_as_the_outcome_or_the_player_says(AdOutcome outcome, bool playerSkips, float endsAt, ShowResult result)
    {
        Adverts adverts = Start(outcome, fill: 0f);
        AdJournal journal = Listen(adverts);
        adverts.Initialise("g", testMode: false);
        _world.Step(2, Frame);
        // A scale other than 1 shows that the advert puts back the game's own scale and doesn't
        // just reset it.
        Engine.Clock.TimeScale = 0.5f;
        float gameTime = Engine.Clock.Time;

        adverts.Show("rewardedVideo");
        // Too early: the advert has only just begun, and no row allows a skip at this point.
        Assert.False(adverts.Skip());
        double started = Engine.Clock.RealTimePrecise;
        // Timed on the real clock because game time stands still. The limit of 10 seconds, 40
        // steps, keeps an advert that never ends from hanging the test.
        while (adverts.Playing is not null && Engine.Clock.RealTimePrecise - started < 10)
        {
            _world.Step(1, Frame);
            Assert.Equal(gameTime, Engine.Clock.Time);
            if (playerSkips && adverts.Playing?.CanSkip == true)
            {
                Assert.True(adverts.Skip());
            }
        }
        // The end is reported one frame later, so this step lets the journal hear it. It also
        // counts toward the measured time, which is why the range below allows three frames, 0.75
        // seconds.
        _world.Step(1, Frame);

        Assert.InRange(Engine.Clock.RealTimePrecise - started, endsAt, endsAt + 3 * Frame);
        Assert.Equal($"finished rewardedVideo {result}", Reports(journal).Last()[(Reports(journal).Last().IndexOf(' ') + 1)..]);
        Assert.Equal(result == ShowResult.Failed, Reports(journal).Any(l => l.EndsWith(" error", StringComparison.Ordinal)));
        Assert.Equal(0.5f, Engine.Clock.TimeScale);
        Assert.False(Engine.Clock.Held);
        _world.Step(1, Frame);
        Assert.True(Engine.Clock.Time > gameTime);
    }

    [Fact]
    public void Showing_a_placement_with_nothing_filled_reports_an_error_and_a_failure_and_plays_nothing()
    {
        Adverts adverts = Start(AdOutcome.None, fill: 0f);
        AdJournal journal = Listen(adverts);
        adverts.Initialise("g", testMode: false);
        _world.Step(4, Frame);

        // With this outcome nothing has filled even after four frames with no delay, so the
        // request fails, with the error ahead of the finish.
        adverts.Show("rewardedVideo");
        _world.Step(1, Frame);

        Assert.Null(adverts.Playing);
        Assert.False(adverts.IsReady("rewardedVideo"));
        Assert.Equal(["error", "finished rewardedVideo Failed"], Reports(journal).Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void A_listener_whose_object_is_removed_hears_nothing_queued_for_it()
    {
        Adverts adverts = Start(fill: 0f);
        AdJournal journal = Listen(adverts);
        adverts.Initialise("g", testMode: false);
        _world.Step(3, Frame);
        journal.Lines.Clear();

        journal.ShowInFrame = true;
        journal.RemoveAfterShow = true;
        // Thirty steps are 7.5 seconds, longer than the 4-second advert, so both its start and its
        // end fall within them.
        _world.Step(30, Frame);

        Assert.True(journal.Object.IsRemoved);
        // The advert did run, so the empty list below comes from the removal and not from a show
        // that never happened.
        Assert.Equal(1, adverts.Shown);
        Assert.Empty(Reports(journal));
    }

    [Fact]
    public void An_interstitial_plays_only_when_one_is_ready_and_the_request_is_always_noted()
    {
        Adverts adverts = Start(fill: 1f);
        adverts.Initialise("g", testMode: false);

        adverts.RequestInterstitial("video");
        Assert.Null(adverts.Playing);
        // Six steps are 1.5 seconds, past the fill delay, so the same request now plays, without a
        // further step.
        _world.Step(6, Frame);
        adverts.RequestInterstitial("video");

        Assert.Equal("video", adverts.Playing?.Placement);
        Assert.Equal(["video", "video"], adverts.InterstitialRequests);
    }

    [Fact]
    public void Banners_sit_flush_with_their_edge_or_the_centre_inside_the_screen()
    {
        var screen = new Vector2(1280f, 720f);
        HudBox[] boxes = [.. Enum.GetValues<BannerPosition>().Select(p => BannerLayout.RectFor(p, screen))];

        // Each position needs a box of its own; two that share one bring the count down, and a new
        // position changes it.
        Assert.Equal(7, boxes.Distinct().Count());
        Assert.All(boxes, b => Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= screen.X && b.Bottom <= screen.Y));
        Assert.Equal(0f, BannerLayout.RectFor(BannerPosition.TopLeft, screen).X);
        Assert.Equal(screen.Y, BannerLayout.RectFor(BannerPosition.BottomRight, screen).Bottom);
        Assert.Equal(screen.X, BannerLayout.RectFor(BannerPosition.BottomRight, screen).Right);
        Assert.Equal(screen / 2, BannerLayout.RectFor(BannerPosition.Center, screen).Centre);
    }
}
