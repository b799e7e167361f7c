namespace Tiltstrike.Game.Flight;

/// <summary>Object names, messages, axes and texts of the ship, its weapons and projectiles; shared names are in SceneContract.</summary>
public static class FlightNames
{
    public const string Doorway = "doorway";
    public const string FinishText = "finish";
    public const string TimeText = "Time";
    public const string HealthBar = "Healthbar";
    public const string HeatBar = "Manabar";
    public const string StarFighter = "StarFighter";

    public const string ApplyShake = "ApplyShake";

    public const string Horizontal = "Horizontal";
    public const string Fire2 = "Fire2";
    public const string Fire3 = "Fire3";
    public const string Brake = "Brake";
    public const string Dodge = "Dodge";

    public const string KillsCounter = "Kills : ";
    public const string TargetsCounter = "Targets Left : ";
    public const string Won = "WON";
    public const string NoProjectile = "No projectile set!";

    /// <summary>The last campaign level; finishing it rolls the credits.</summary>
    public const int LastLevel = 5;

    /// <summary>Seconds the ship must hold inside the finish zone.</summary>
    public const float FinishHoldSeconds = 0.25f;
}
