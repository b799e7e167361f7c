using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Packages.Analytics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flow;

/// <summary>
/// The level overlay on the object "UI": receives "Success" and "Fail" from the ship and the overlay's
/// buttons. A panel that holds the game sets the time scale to 0; every way out of the level sets it back
/// to 1 before the scene change, so the next scene starts unfrozen.
/// </summary>
public sealed class uihandle : Component
{
    /// <summary>Identifies the game to the advertising service; null takes the identifier from the settings file.</summary>
    public string? gameId;

    /// <summary>The interstitial placement requested on replay and abort.</summary>
    public string myPlacementId = FlowNames.InterstitialPlacement;

    /// <summary>Pause panel.</summary>
    public SceneObject? pnl;

    /// <summary>Success panel.</summary>
    public SceneObject? sucpnl;

    /// <summary>Failure panel.</summary>
    public SceneObject? flpnl;

    /// <summary>The game-over panel "GameOverPanel", if the scene has one; hidden until a failure.</summary>
    internal SceneObject? ad;

    /// <summary>The pause panel is up: the game stays frozen behind it until RESUME.</summary>
    internal bool IsPaused => pnl is { Active: true, IsRemoved: false };

    private string ActiveSceneName => Engine.Scenes.Active?.Name ?? "";

    /// <summary>Message "Fail": freeze, show the failure panel and the game-over panel (gone after a respawn).</summary>
    public void Fail()
    {
        LevelOutcome.Of(Engine).Record(LevelOutcome.Failed);
        Engine.Clock.TimeScale = 0f;
        Show(flpnl, nameof(flpnl), true);
        if (ad is { IsRemoved: false })
        {
            ad.Active = true;
        }
    }

    /// <summary>Message "Success": freeze, show the success panel, report the level complete.</summary>
    public void Success()
    {
        LevelOutcome.Of(Engine).Record(LevelOutcome.Succeeded);
        Engine.Clock.TimeScale = 0f;
        Show(sucpnl, nameof(sucpnl), true);
        GameAnalytics.Of(Engine).LevelComplete(ActiveSceneName);
    }

    /// <summary>Button: freeze behind the pause panel.</summary>
    public void pause()
    {
        Engine.Clock.TimeScale = 0f;
        Show(pnl, nameof(pnl), true);
    }

    /// <summary>Button: leave the pause panel.</summary>
    public void play()
    {
        Engine.Clock.TimeScale = 1f;
        Show(pnl, nameof(pnl), false);
    }

    /// <summary>Button: play the same level again, by its scene name.</summary>
    public void Replay()
    {
        Adverts.Of(Engine).RequestInterstitial(myPlacementId);
        Engine.Clock.TimeScale = 1f;
        Engine.Scenes.Load(ActiveSceneName);
    }

    /// <summary>
    /// Button: the scene after this one in the build order. A scene outside it (the tutorial, a level pack's
    /// level) stands before the first, so its NEXT opens the title rather than sitting dead under a focused
    /// button. After the last scene nothing changes: the game stays frozen behind its panel rather than
    /// running on under it or jumping to the title.
    /// </summary>
    public void Next()
    {
        int next = Math.Max(Engine.Scenes.Active?.BuildIndex ?? -1, -1) + 1;
        if (Engine.Scenes.BuildOrder.NameAt(next) is null)
        {
            Engine.Log.Warning($"uihandle: no scene follows \"{ActiveSceneName}\" in the build order; Next does nothing");
            return;
        }
        Engine.Clock.TimeScale = 1f;
        Engine.Scenes.Load(next);
    }

    /// <summary>Button: report the quit, back to the campaign screen, then the interstitial (the load waits for the frame's end).</summary>
    public void Abort()
    {
        GameAnalytics.Of(Engine).LevelQuit(ActiveSceneName);
        Engine.Clock.TimeScale = 1f;
        Engine.Scenes.Load(SceneContract.CampaignScreen);
        Adverts.Of(Engine).RequestInterstitial(myPlacementId);
    }

    protected override void OnCreated()
    {
        Adverts adverts = Adverts.Of(Engine);
        adverts.Initialise(gameId ?? adverts.Settings.GameId, testMode: false);
    }

    protected override void OnStart()
    {
        // Looked up at start rather than at creation: while a scene loads, objects after "UI" (its own
        // children among them) are not active yet, so a lookup then would miss the panel.
        ad = Engine.Scenes.Find(FlowNames.GameOverPanel);
        if (ad is not null)
        {
            ad.Active = false;
        }
    }

    private void Show(SceneObject? panel, string field, bool shown)
    {
        if (panel is null)
        {
            Engine.Log.Warning($"uihandle on \"{Object.Path}\": {field} is not set");
            return;
        }
        panel.Active = shown;
    }
}
