namespace Tiltstrike.Game.Flow;

/// <summary>
/// Every key of the saved player record, and the fixed ship-record values. Keys are case-sensitive; a ship
/// record is stored under the ship model's own name, so no model may be named like one of these.
/// </summary>
public static class PrefKeys
{
    /// <summary>int, presence only: the tutorial has been started once.</summary>
    public const string FT = "FT";

    /// <summary>int, the sound switch: exactly 1 turns game sounds on. Shared with the options menu.</summary>
    public const string PauseAudio = "GameName.PauseAudio";

    /// <summary>string: scene name (or bundle scene path) of the level last chosen.</summary>
    public const string TLN = "TLN";

    /// <summary>int: highest campaign level open to the player, 1 to 5; never lowered.</summary>
    public const string lvl = "lvl";

    /// <summary>int: ships owned, the starter ship included; never lowered.</summary>
    public const string IC = "IC";

    /// <summary>string: model name of the selected ship.</summary>
    public const string ActiveShip = "ActiveShip";

    /// <summary>int: best endless-mode kill count; never lowered.</summary>
    public const string Kills = "Kills";

    /// <summary>string: the leaderboard entry name, display name "=" digest part.</summary>
    public const string player = "player";

    /// <summary>Model name of the starter ship, which is also its record's key.</summary>
    public const string StarterShip = "OB1";

    /// <summary>The starter ship's fixed record: armour 17, cruise 120, boost 240, owned.</summary>
    public const string StarterRecord = "17.120.240.1";

    /// <summary>What a ship-record reset stores: locked, all stats 0.</summary>
    public const string ResetRecord = "0.0.0.0";

    /// <summary>The ghost of the best run flies in campaign levels: 1 (or absent) on, 0 off.</summary>
    public const string Ghost = "Ghost";
}
