namespace Tiltstrike.Game;

/// <summary>
/// The names one subsystem looks up or sends and another's scenes or components answer to: tags, object
/// names, messages and scene names. A name that only one subsystem uses stays in that subsystem's own names.
/// </summary>
public static class SceneContract
{
    /// <summary>Tag of the player's ship: aimed at by turrets and fighters, found by the overlay and the records.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Tag of every target collider; the active ones are the targets left.</summary>
    public const string EnemyTag = "Enemy";

    /// <summary>Tag of the finish zone behind the exit doorway.</summary>
    public const string FinishTag = "Finish";

    /// <summary>Tag of the wall-course zones, which lay the next segment when the ship flies in.</summary>
    public const string WallTag = "Iwall";

    /// <summary>Tag of the tutorial's gates.</summary>
    public const string TutorialStepTag = "Tut";

    /// <summary>Tag of the tutorial's last gate, which ends the lap and shows the targets.</summary>
    public const string TutorialLapTag = "LR";

    /// <summary>The level overlay object, receiver of <see cref="Success"/> and <see cref="Fail"/>.</summary>
    public const string Overlay = "UI";

    /// <summary>Message from a projectile to what it hit and its ancestors: lose this much armour or hit points.</summary>
    public const string ApplyDMG = "ApplyDMG";

    /// <summary>Message from the ship to the wall-course zone it entered.</summary>
    public const string Spawn = "Spawn";

    /// <summary>Message from the ship to the overlay: the level is won.</summary>
    public const string Success = "Success";

    /// <summary>Message from the ship to the overlay: the ship is lost.</summary>
    public const string Fail = "Fail";

    /// <summary>Message from the overlay's countdown to the player's ship: revive it.</summary>
    public const string Respawn = "Respawn";

    /// <summary>The campaign screen, where the overlay's abort, the hangar and the board return to.</summary>
    public const string CampaignScreen = "@CampaignScreen";

    /// <summary>The hangar, opened from the campaign screen.</summary>
    public const string HangarScene = "@InventoryScreen";

    /// <summary>The leaderboard screen, opened from the campaign screen.</summary>
    public const string LeaderboardScene = "nLeaderBoard";

    /// <summary>The tutorial run, opened by the title on the first launch.</summary>
    public const string TutorialScene = "tutorial";

    /// <summary>Rolled by finishing the last campaign level.</summary>
    public const string CreditsScene = "Credits";

    /// <summary>The endless mode, whose runs post scores and are proved by the board.</summary>
    public const string EndlessScene = "Endless";
}
