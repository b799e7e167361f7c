/*
 * Checks the endless-mode spawner: how many fighters it starts with, where it puts them, when it
 * tops them up and which waypoint route each one receives. Tests build any routes first and then
 * place the spawner, because the first six fighters appear and take their routes during placement.
 * Later fighters come from stepping the arena past the timed checks or from calling CreateEnemy
 * directly. Results are read from the world by enemy tag.
 */
using System.Numerics;
using Tiltstrike.Game.Enemies;
using Tiltstrike.Platform.Packages.Waypoints;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Enemies;

public sealed class InfiniteModeTests : IDisposable
{
    private readonly Airspace _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// The template list is filled in the set-up callback, since the opening fighters are drawn
    /// from it before Place returns.
    /// </summary>
    private InfiniteMode Spawner(params string[] templates) =>
        _arena.Place<InfiniteMode>("Spawner", new Vector3(0f, 0f, 0f), s => s.ships = templates.Select(_arena.Get).ToList());

    private List<SceneObject> Fighters()
    {
        var found = new List<SceneObject>();
        _arena.Engine.Scenes.FindAllWithTag(SceneContract.EnemyTag, found);
        return found;
    }

    /// <summary>
    /// Builds a route as a root object with one tagged child per point. The order of calls matters
    /// to the tests, as it sets the order in which the routes are listed.
    /// </summary>
    private WaypointRoute Route(string name, params Vector3[] points)
    {
        SceneObject root = _arena.Engine.Scenes.CreateObject(name);
        WaypointRoute route = root.Attach<WaypointRoute>();
        foreach (Vector3 point in points)
        {
            SceneObject waypoint = _arena.Engine.Scenes.CreateObject(name + " point", root.Transform);
            waypoint.Tag = EnemyNames.WaypointTag;
            waypoint.Transform.Position = point;
        }
        return route;
    }

    /// <summary>
    /// The follower must exist on a fighter, but its route may be null, and one test relies on
    /// that.
    /// </summary>
    private static WaypointRoute? RouteOf(SceneObject fighter) => fighter.Get<RouteFollower>()!.route;

    [Fact]
    public void Six_fighters_start_round_the_ship_and_of_two_templates_only_the_first_is_ever_drawn()
    {
        InfiniteMode spawner = Spawner("Drone", "Decoy");
        // Sixty extra draws on top of the opening six give the second template ample chance to
        // turn up if it could be drawn, and make the total 66.
        for (int i = 0; i < 60; i++)
        {
            spawner.CreateEnemy();
        }

        Assert.Same(_arena.Player, spawner.player);
        Assert.Equal(66, Fighters().Count);
        Assert.All(Fighters(), f => Assert.Equal("Drone", f.Name));
    }

    [Fact]
    public void Spawn_distances_are_whole_units_from_250_to_799_in_every_direction()
    {
        // Moved well away from both the origin and the spawner, so the measured offsets prove that
        // fighters are placed round the ship.
        _arena.Player.Transform.Position = new Vector3(1000f, -2000f, 500f);
        InfiniteMode spawner = Spawner("Drone");
        // There are 550 whole distances from 250 to 799. With 606 fighters, roughly 22 should fall
        // in each 20-unit end band tested below.
        for (int i = 0; i < 600; i++)
        {
            spawner.CreateEnemy();
        }

        var offsets = Fighters().Select(f => f.Transform.Position - _arena.Player.Transform.Position).ToList();
        var distances = offsets.Select(o => o.Length()).ToList();
        Assert.All(distances, d =>
        {
            Assert.InRange(d, 249.99f, 799.01f);
            // Rebuilding a distance from coordinates in the thousands loses a little precision, so
            // whole numbers are matched to within 0.01.
            Assert.Equal(MathF.Round(d), d, 0.01f);
        });
        // Near both ends of the range, and all round the ship, below it too.
        Assert.Contains(distances, d => d < 270f);
        Assert.Contains(distances, d => d > 780f);
        // A dot product above 0.9 means within about 26 degrees of the axis, so each of the six
        // directions needs at least one fighter near it.
        Assert.All(new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ },
            axis => Assert.Contains(offsets, o => Vector3.Dot(Vector3.Normalize(o), axis) > 0.9f));
    }

    [Fact]
    public void Checks_from_5_s_every_2_s_add_one_fighter_while_four_or_fewer_targets_are_left()
    {
        Spawner("Drone");
        List<SceneObject> start = Fighters();
        Assert.Equal(6, start.Count);

        // Five left at the first check: nothing added.
        start[0].Remove();
        // Just past the check at 5 s. The following two-second steps then contain one check each,
        // at 7, 9, 11 and 13 s.
        _arena.RunSeconds(5.1f);
        Assert.Equal(5, Fighters().Count);

        // Four left at the next: one added, so five again.
        Fighters()[0].Remove();
        _arena.RunSeconds(2f);
        Assert.Equal(5, Fighters().Count);

        // None left: one per check, never more.
        foreach (SceneObject fighter in Fighters())
        {
            fighter.Remove();
        }
        // Lets the removals finish before counting starts again from nothing.
        _arena.Run(1);
        var counts = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            _arena.RunSeconds(2f);
            counts.Add(Fighters().Count);
        }
        Assert.Equal([1, 2, 3], counts);
    }

    [Fact]
    public void Stray_fighters_are_replaced_near_the_ship_by_later_checks_and_no_kill_is_counted()
    {
        Spawner("Drone");
        // The opening six were placed round the ship's old position, so this jump leaves them far
        // beyond the straying distance.
        _arena.Player.Transform.Position = new Vector3(20_000f, 0f, 0f);
        _arena.Run(1);
        Assert.Empty(Fighters());

        // Long enough for the check at 5 s but not the one at 7 s, so exactly one replacement is
        // due.
        _arena.RunSeconds(6f);

        SceneObject replacement = Assert.Single(Fighters());
        Assert.InRange(Vector3.Distance(replacement.Transform.Position, _arena.Player.Transform.Position), 250f, 800f);
        Assert.Equal(0, _arena.Ship.Kills);
    }

    [Fact]
    public void Each_fighter_gets_the_route_of_its_nearest_waypoint_and_a_tie_goes_to_the_one_listed_first()
    {
        // Both first points sit on the same spot, so every fighter finds them at the same distance.
        WaypointRoute first = Route("First", new Vector3(0f, 0f, 100f), new Vector3(0f, 0f, 20_000f));
        Route("Second", new Vector3(0f, 0f, 100f), new Vector3(0f, 20_000f, 0f));
        Route("Far", new Vector3(0f, 0f, 30_000f));

        Spawner("Drone");

        Assert.All(Fighters(), f => Assert.Same(first, RouteOf(f)));
    }

    [Fact]
    public void A_nearer_waypoint_of_a_later_route_wins_over_an_earlier_one()
    {
        // Listed first but much farther away, so choosing by list order alone would fail the test.
        Route("Distant", new Vector3(0f, 0f, 5_000f));
        WaypointRoute near = Route("Near", new Vector3(0f, 0f, 0f));

        Spawner("Drone");

        Assert.All(Fighters(), f => Assert.Same(near, RouteOf(f)));
    }

    [Fact]
    public void Without_a_waypoint_within_100000_units_the_route_comes_from_the_spawner_itself()
    {
        // Twice the search limit of 100,000 units, so this waypoint counts as not found.
        Route("Beyond", new Vector3(0f, 0f, 200_000f));
        InfiniteMode spawner = _arena.Place<InfiniteMode>("Spawner", Vector3.Zero, s =>
        {
            s.ships = [_arena.Get("Drone")];
            s.Object.Attach<WaypointRoute>();
        });

        Assert.All(Fighters(), f => Assert.Same(spawner.Get<WaypointRoute>(), RouteOf(f)));

        // A second spawner with no route of its own leaves its fighters without one. The first
        // spawner's fighters are still in the world, so the assertion asks for at least one null
        // route rather than all.
        InfiniteMode bare = Spawner("Drone");
        bare.CreateEnemy();
        Assert.Contains(Fighters(), f => RouteOf(f) is null);
    }

    [Fact]
    public void An_empty_template_list_spawns_nothing_and_says_so()
    {
        Spawner();

        Assert.Empty(Fighters());
        Assert.True(_arena.Engine.Log.Contains("no fighter templates"));
    }
}
