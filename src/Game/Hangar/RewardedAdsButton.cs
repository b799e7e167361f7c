using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Hangar;

/// <summary>
/// The revive on a level's failure panel: a rewarded video watched to the end removes the failure display
/// "Pfl" and starts the respawn countdown. Hidden while no video is ready; gone once used, so one revive per run.
/// </summary>
public sealed class RewardedAdsButton : Component, IAdListener
{
    /// <summary>Placement of the rewarded video.</summary>
    public string myPlacementId = HangarNames.RewardedPlacement;

    /// <summary>Identifies the game to the advertising service; null takes the identifier from the settings file.</summary>
    public string? gameId;

    private HudButton? myButton;

    /// <summary>Click action: one video.</summary>
    public void ShowRewardedVideo() => Adverts.Of(Engine).Show(myPlacementId);

    protected override void OnCreated()
    {
        Adverts adverts = Adverts.Of(Engine);
        myButton = Get<HudButton>();
        Object.Active = adverts.IsReady(myPlacementId);
        myButton?.clicked.Add(new HudAction { target = Object, operation = nameof(ShowRewardedVideo) });
        adverts.AddListener(this);
        adverts.Initialise(gameId ?? adverts.Settings.GameId, testMode: true);
    }

    public void OnAdReady(string placement)
    {
        if (placement == myPlacementId)
        {
            Object.Active = true;
        }
    }

    public void OnAdError(string message)
    {
    }

    public void OnAdStarted(string placement)
    {
    }

    /// <summary>Only this button's placement counts: an interstitial ending elsewhere revives nothing.</summary>
    public void OnAdFinished(string placement, ShowResult result)
    {
        if (placement != myPlacementId)
        {
            return;
        }
        switch (result)
        {
            case ShowResult.Failed:
                Engine.Log.Warning(HangarNames.AdNotFinished);
                break;
            case ShowResult.Finished:
                Revive();
                break;
        }
    }

    private void Revive()
    {
        if (Engine.Scenes.Find(HangarNames.Pfl) is { } failure)
        {
            failure.Active = false;
        }
        Object.Remove();
        if (Engine.Scenes.FindComponent<Wait>() is { } countdown)
        {
            countdown.Enabled = true;
        }
        else
        {
            Engine.Log.Error("RewardedAdsButton: the scene has no respawn countdown (Wait) to start");
        }
    }

    protected override void OnRemoved() => Adverts.Of(Engine).RemoveListener(this);
}
