using Tiltstrike.Platform.Packages.Waypoints;

namespace Tiltstrike.Game.Enemies;

/// <summary>Tags, child names, timed calls and log texts of the fighters, the endless spawner and the wall course.</summary>
public static class EnemyNames
{
    /// <summary>"Waypoint": the tag the route package reads its points by.</summary>
    public const string WaypointTag = WaypointRoute.WaypointTag;

    /// <summary>The child of every wall segment that holds its zones.</summary>
    public const string Colliders = "Colliders";

    public const string CheckAndShoot = "CheckAndShoot";
    public const string DestroyEnemies = "DestroyEnemies";

    public const string Shoot = "SHOOT";
}
