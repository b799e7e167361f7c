using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Hangar;

/// <summary>
/// The hangar's unlock button: a rewarded video watched to the end unlocks the locked ship shown in the
/// carousel. It also carries the hangar's select and back actions.
/// </summary>
public sealed class BuyShipButton : Component, IAdListener
{
    /// <summary>The hangar's catalogue.</summary>
    public BuyShip? bs;

    /// <summary>The hangar's carousel.</summary>
    public SS_Select? ss;

    /// <summary>Placement of the rewarded video.</summary>
    public string myPlacementId = HangarNames.RewardedPlacement;

    /// <summary>True once a video has been reported ready during this visit; never reset.</summary>
    public bool isReady;

    /// <summary>Identifies the game to the advertising service; null takes the identifier from the settings file.</summary>
    public string? gameId;

    private HudButton? myButton;

    /// <summary>Action of "Select": the shown ship becomes the one flown.</summary>
    public void SelectShip()
    {
        if (ss is null)
        {
            Engine.Log.Error($"BuyShipButton on \"{Object.Path}\": ss is not set");
            return;
        }
        string model = ss.Models[ss.index];
        Engine.Preferences.SetString(PrefKeys.ActiveShip, model);
        if (Hud.Find<HudText>(Engine, HangarNames.Active) is { } active)
        {
            active.text = HangarNames.SelectedPrefix + model;
        }
    }

    /// <summary>Action of the back control: the campaign screen.</summary>
    public void Back() => Engine.Scenes.Load(SceneContract.CampaignScreen);

    /// <summary>Click action of the unlock button: one video.</summary>
    public void ShowRewardedVideo() => Adverts.Of(Engine).Show(myPlacementId);

    protected override void OnCreated()
    {
        Adverts adverts = Adverts.Of(Engine);
        myButton = Get<HudButton>();
        RefreshButton(adverts);
        myButton?.clicked.Add(new HudAction { target = Object, operation = nameof(ShowRewardedVideo) });
        adverts.AddListener(this);
        adverts.Initialise(gameId ?? adverts.Settings.GameId, testMode: false);
    }

    public void OnAdReady(string placement)
    {
        if (placement != myPlacementId)
        {
            return;
        }
        isReady = true;
        if (Hud.Find<HudText>(Engine, HangarNames.label) is { } caption)
        {
            caption.text = HangarNames.WatchAdAvailable;
        }
    }

    public void OnAdError(string message)
    {
    }

    public void OnAdStarted(string placement)
    {
    }

    /// <summary>
    /// A video of this button's placement watched to the end: the shown ship becomes owned (an empty fourth
    /// field), one more ship is counted, and the buttons show it. Other placements' videos unlock nothing.
    /// </summary>
    public void OnAdFinished(string placement, ShowResult result)
    {
        if (placement != myPlacementId || result != ShowResult.Finished)
        {
            return;
        }
        if (bs is null || ss is null)
        {
            Engine.Log.Error($"BuyShipButton on \"{Object.Path}\": bs and ss must both be set to unlock a ship");
            return;
        }
        SHIP entry = bs.ships[ss.index];
        ShipRecords.Of(Engine).WriteOwned(ss.Models[ss.index], entry.Health, entry.Speed, entry.Boost);
        ss.SetButtons();
        Engine.Preferences.SetInt(PrefKeys.IC, Engine.Preferences.GetInt(PrefKeys.IC) + 1);
        RefreshButton(Adverts.Of(Engine));
    }

    /// <summary>
    /// Open while a video is ready, and, where this is the hangar's own Buy button, only while the unlock rule
    /// admits the shown ship: readiness alone would open it over an owned ship and let one video count twice.
    /// </summary>
    private void RefreshButton(Adverts adverts)
    {
        if (myButton is null)
        {
            return;
        }
        bool ready = adverts.IsReady(myPlacementId);
        myButton.interactable = ss is not null && Object.Name == HangarNames.Buy ? ss.ShownShipUnlockable(ready) : ready;
    }

    protected override void OnRemoved() => Adverts.Of(Engine).RemoveListener(this);
}
