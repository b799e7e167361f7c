namespace Tiltstrike.Platform.Packages.Ads;

/// <summary>
/// Receives the advertising service's reports. They always arrive on the main thread, early in a frame and
/// never inside another component's hook; a listener that is a component stops receiving once it is removed.
/// </summary>
public interface IAdListener
{
    void OnAdReady(string placement);

    void OnAdError(string message);

    void OnAdStarted(string placement);

    void OnAdFinished(string placement, ShowResult result);
}
