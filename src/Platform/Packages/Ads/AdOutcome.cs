namespace Tiltstrike.Platform.Packages.Ads;

/// <summary>How the stand-in service ends the adverts it plays, so every path can be driven without a player.</summary>
public enum AdOutcome
{
    /// <summary>Adverts play to the end (a player in the window may still skip).</summary>
    Finish,
    /// <summary>Adverts are skipped as soon as skipping is allowed.</summary>
    Skip,
    /// <summary>Adverts fail to play.</summary>
    Fail,
    /// <summary>No advert ever fills: nothing becomes ready.</summary>
    None,
}

public static class AdOutcomes
{
    /// <summary>The names the settings file and the command line accept.</summary>
    public const string Names = "finish, skip, fail or none";

    public static bool TryParse(string name, out AdOutcome outcome)
    {
        switch (name)
        {
            case "finish":
                outcome = AdOutcome.Finish;
                return true;
            case "skip":
                outcome = AdOutcome.Skip;
                return true;
            case "fail":
                outcome = AdOutcome.Fail;
                return true;
            case "none":
                outcome = AdOutcome.None;
                return true;
            default:
                outcome = AdOutcome.Finish;
                return false;
        }
    }
}
