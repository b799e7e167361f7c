using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Game.Hangar;

/// <summary>Shows a banner advert as soon as the service has one, checking every half second of game time.</summary>
public sealed class Banner : Component
{
    private const float CheckEverySeconds = 0.5f;

    /// <summary>Identifies the game to the advertising service; null takes the identifier from the settings file.</summary>
    public string? gameId;

    /// <summary>Banner placement.</summary>
    public string placementId = HangarNames.BannerPlacement;

    /// <summary>Test flag given to the service's initialisation.</summary>
    public bool testMode = true;

    /// <summary>Where the banner is placed.</summary>
    public BannerPosition pos = BannerPosition.TopLeft;

    protected override void OnStart()
    {
        Adverts adverts = Adverts.Of(Engine);
        adverts.Initialise(gameId ?? adverts.Settings.GameId, testMode);
        StartRoutine(ShowBannerWhenReady());
    }

    private IEnumerator<Delay?> ShowBannerWhenReady()
    {
        Adverts adverts = Adverts.Of(Engine);
        while (!adverts.IsReady(placementId))
        {
            yield return Delay.Seconds(CheckEverySeconds);
        }
        adverts.SetBannerPosition(pos);
        adverts.ShowBanner(placementId);
    }
}
