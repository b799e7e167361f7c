namespace Tiltstrike.Platform.Packages.Ads;

public sealed partial class Adverts
{
    /// <summary>Where the banner goes when shown.</summary>
    public BannerPosition BannerPosition { get; private set; }

    /// <summary>The placement of the banner on screen, or null when none is shown.</summary>
    public string? BannerShown { get; private set; }

    /// <summary>True once the banner has been hidden and destroyed.</summary>
    public bool BannerDestroyed { get; private set; }

    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    /// <summary>Shows a banner of the placement, if one is ready.</summary>
    public void ShowBanner(string placement)
    {
        if (!IsReady(placement))
        {
            _engine.Log.Warning($"{NotReadyError}\"{placement}\": no banner shown");
            return;
        }
        BannerShown = placement;
        BannerDestroyed = false;
        _engine.Log.Info($"Adverts: banner \"{placement}\" shown at {BannerPosition}");
    }

    /// <summary>Hides the banner; with <paramref name="destroy"/> it is gone until something shows a new one.</summary>
    public void HideBanner(bool destroy)
    {
        BannerShown = null;
        BannerDestroyed |= destroy;
        _engine.Log.Info(destroy ? "Adverts: banner hidden and destroyed" : "Adverts: banner hidden");
    }
}
