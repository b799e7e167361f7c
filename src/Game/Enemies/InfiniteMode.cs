using System.Numerics;
using Tiltstrike.Platform.Packages.Waypoints;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Enemies;

/// <summary>
/// The endless mode's spawner: six fighters round the ship at the start, each on the waypoint route that
/// passes nearest to it, then a check every 2 s that adds one fighter whenever four or fewer targets are left.
/// </summary>
public sealed class InfiniteMode : Component
{
    public const int StartingFighters = 6;

    /// <summary>A check adds a fighter when no more than this many targets are left.</summary>
    public const int TopUpAtOrBelow = 4;

    public const float FirstCheckSeconds = 5f;
    public const float CheckEverySeconds = 2f;

    /// <summary>Spawn distances from the ship: whole units from this, up to but not including <see cref="FarthestSpawn"/>.</summary>
    public const int NearestSpawn = 250;

    public const int FarthestSpawn = 800;

    /// <summary>Waypoints at or beyond this distance from a new fighter are not considered for its route, units.</summary>
    public const float WaypointSearchRadius = 100000f;

    /// <summary>The ship, looked up when the spawner is created.</summary>
    internal SceneObject? player;

    /// <summary>Fighter templates, each with a <see cref="flyingEnemy"/>, a flight model, a pilot and a route follower.</summary>
    public List<Template> ships = [];

    private readonly List<SceneObject> _waypoints = [];

    protected override void OnCreated()
    {
        player = Engine.Scenes.FindWithTag(SceneContract.PlayerTag);
        for (int i = 0; i < StartingFighters; i++)
        {
            CreateEnemy();
        }
        CallRepeating(EnemyNames.DestroyEnemies, FirstCheckSeconds, CheckEverySeconds);
    }

    /// <summary>Spawns one fighter at a random distance and direction from the ship and sets it on the nearest route.</summary>
    public void CreateEnemy()
    {
        if (ships.Count == 0)
        {
            Engine.Log.Error($"InfiniteMode on \"{Object.Path}\" has no fighter templates in ships; nothing spawned");
            return;
        }
        if (player is not { IsRemoved: false })
        {
            player = Engine.Scenes.FindWithTag(SceneContract.PlayerTag);
            if (player is null)
            {
                Engine.Log.Warning($"InfiniteMode on \"{Object.Path}\" found no object tagged \"{SceneContract.PlayerTag}\"; nothing spawned");
                return;
            }
        }
        // The last template of the list is never drawn; a single template is always the one.
        Template template = ships[Engine.Random.Next(0, ships.Count - 1)];
        int distance = Engine.Random.Next(NearestSpawn, FarthestSpawn);
        Vector3 position = player.Transform.Position + distance * OnUnitSphere();
        SceneObject fighter = Engine.Scenes.Spawn(template, position, Quaternion.Identity);
        AssignRoute(fighter);
    }

    /// <summary>The top-up check: one fighter more when the targets left are few. It destroys nothing.</summary>
    public void DestroyEnemies()
    {
        if (Engine.Scenes.CountWithTag(SceneContract.EnemyTag) <= TopUpAtOrBelow)
        {
            CreateEnemy();
        }
    }

    private void AssignRoute(SceneObject fighter)
    {
        _waypoints.Clear();
        Engine.Scenes.FindAllWithTag(EnemyNames.WaypointTag, _waypoints);
        SceneObject chosen = WaypointSearch.Nearest(_waypoints, fighter.Transform.Position, WaypointSearchRadius) ?? Object;
        _waypoints.Clear();
        if (chosen.FindInAncestors<WaypointRoute>() is { } route
            && fighter.FindInChildren<RouteFollower>(includeInactive: true) is { } follower)
        {
            follower.SetRoute(route);
        }
    }

    /// <summary>A direction drawn uniformly over the whole sphere, below the ship included.</summary>
    private Vector3 OnUnitSphere()
    {
        float z = (float)(Engine.Random.NextDouble() * 2.0 - 1.0);
        float azimuth = (float)(Engine.Random.NextDouble() * 2.0 * Math.PI);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(ring * MathF.Cos(azimuth), ring * MathF.Sin(azimuth), z);
    }
}
