namespace Tiltstrike.Game.Flow;

/// <summary>Object names and placements of the overlay and the scheduler; shared names are in SceneContract.</summary>
public static class FlowNames
{
    /// <summary>The game-over panel with the rewarded continue; removed by the respawn.</summary>
    public const string GameOverPanel = "GameOverPanel";

    /// <summary>The object the real-time scheduler lives on.</summary>
    public const string InvokerObject = "_KorvanexInvoker";

    /// <summary>The template of the connectivity guard and its offline panel.</summary>
    public const string GuardTemplate = "ConnectivityGuard";

    /// <summary>The offline panel's note after a retry that found no connection.</summary>
    public const string StillOffline = "STILL NO CONNECTION: CHECK THE NETWORK, THEN RETRY";

    /// <summary>The campaign screen's line over the mission row while a mission is still locked: the last one open, then the next.</summary>
    public static string LockedMissionNote(int lastOpen) => FormattableString.Invariant($"WIN MISSION {lastOpen} TO OPEN MISSION {lastOpen + 1}");

    /// <summary>The interstitial advert placement requested on replay and abort.</summary>
    public const string InterstitialPlacement = "video";
}
