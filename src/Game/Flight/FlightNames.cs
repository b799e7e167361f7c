namespace Tiltstrike.Game.Flight;

/// <summary>Tags, object names, messages, axes and texts the ship, its weapons and projectiles use.</summary>
public static class FlightNames
{
    public const string EnemyTag = "Enemy";
    public const string PlayerTag = "Player";
    public const string FinishTag = "Finish";
    public const string WallTag = "Iwall";

    public const string Doorway = "doorway";
    public const string FinishText = "finish";
    public const string TimeText = "Time";
    public const string HealthBar = "Healthbar";
    public const string HeatBar = "Manabar";
    public const string Overlay = "UI";
    public const string StarFighter = "StarFighter";
    public const string Credits = "Credits";

    public const string ApplyDMG = "ApplyDMG";
    public const string ApplyShake = "ApplyShake";
    public const string Spawn = "Spawn";
    public const string Success = "Success";
    public const string Fail = "Fail";
    public const string DodgeRoll = "DodgeRoll";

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
