namespace Tiltstrike.Game.Flow;

/// <summary>Object names, tags, messages and scene names that the overlay and the scheduler look up or send.</summary>
public static class FlowNames
{
    /// <summary>The level overlay object, receiver of "Success" and "Fail".</summary>
    public const string UI = "UI";

    /// <summary>The game-over panel with the rewarded continue; removed by the respawn.</summary>
    public const string GameOverPanel = "GameOverPanel";

    /// <summary>The object the real-time scheduler lives on.</summary>
    public const string InvokerObject = "_KorvanexInvoker";

    /// <summary>Tag of the player's ship.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Message from the ship: the level is won.</summary>
    public const string Success = "Success";

    /// <summary>Message from the ship: the ship is lost.</summary>
    public const string Fail = "Fail";

    /// <summary>Message to the player's ship when the countdown ends: revive it.</summary>
    public const string Respawn = "Respawn";

    /// <summary>Scene the overlay's abort returns to.</summary>
    public const string CampaignScreen = "@CampaignScreen";

    /// <summary>The interstitial advert placement requested on replay and abort.</summary>
    public const string InterstitialPlacement = "video";
}
