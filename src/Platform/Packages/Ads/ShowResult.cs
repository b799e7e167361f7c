namespace Tiltstrike.Platform.Packages.Ads;

/// <summary>How an advert ended, as the service reports it.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
