namespace Tiltstrike.Game.Hangar;

/// <summary>Object names, placements and texts of the hangar, the launch and the advert buttons; shared names are in SceneContract.</summary>
public static class HangarNames
{
    public const string Active = "Active";
    public const string ShN = "ShN";
    public const string Select = "Select";
    public const string Buy = "Buy";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string HealthBar = "HealthBar";
    public const string SpeedBar = "SpeedBar";
    public const string BoostBar = "BoostBar";
    public const string label = "label";

    /// <summary>Beside each stat bar, the bar's name followed by this: its number.</summary>
    public const string BarValueSuffix = "Value";

    /// <summary>The line under the Buy button saying what a locked ship still needs.</summary>
    public const string UnlockHint = "UnlockHint";

    /// <summary>Holds the badge shown over a locked ship.</summary>
    public const string LockBadge = "LockBadge";

    /// <summary>The badge itself, a child of <see cref="LockBadge"/>.</summary>
    public const string Badge = "Badge";

    /// <summary>The hangar's key light, dimmed while a locked ship is shown.</summary>
    public const string KeyLight = "KeyLight";

    /// <summary>The level's HUD text naming the ship flown.</summary>
    public const string Name = "Name";

    /// <summary>The failure display a finished revive video removes.</summary>
    public const string Pfl = "Pfl";

    public const string SelectedPrefix = "Selected : ";
    public const string StarShipPrefix = "Star Ship : ";
    public const string WatchAdAvailable = "[Watch Ad] (Available)";
    public const string AdNotFinished = "The ad did not finish due to an error.";

    public const string RewardedPlacement = "rewardedVideo";
    public const string BannerPlacement = "banner";
}
