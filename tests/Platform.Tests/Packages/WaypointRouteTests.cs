/*
 * Covers waypoint routes from the list of points up to a piloted flight. Route builds a root
 * object with tagged children, RouteFollower turns that list into one goal at a time, and the full
 * flight adds a Pilot that steers by the follower's goal. Followers advance during physics steps,
 * so the tests move or fly the object, step the world, then read Index, Laps or the goal.
 * WaypointSearch is checked separately with plain objects.
 */
using System.Numerics;
using Tiltstrike.Platform.Packages.Aeroplane;
using Tiltstrike.Platform.Packages.Waypoints;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Physics;

namespace Tiltstrike.Platform.Tests.Packages;

public sealed class WaypointRouteTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Children are named P0, P1 and so on in the order given, and that order is the route's order.
    /// Called without points, it makes an empty route.
    /// </summary>
    private WaypointRoute Route(params Vector3[] points)
    {
        SceneObject root = _f.Make("Route", Vector3.Zero);
        WaypointRoute route = root.Attach<WaypointRoute>();
        for (int i = 0; i < points.Length; i++)
        {
            _f.Make("P" + i, points[i], root).Tag = WaypointRoute.WaypointTag;
        }
        return route;
    }

    [Fact]
    public void A_route_lists_its_active_waypoint_children_in_scene_order()
    {
        WaypointRoute route = Route(new(0, 0, 100), new(100, 0, 0), new(0, 0, -100));
        // The marker has no waypoint tag and P1 is inactive, so each is left out for a different
        // reason.
        _f.Make("Marker", new Vector3(5, 5, 5), route.Object);
        route.Object.FindChild("P1")!.Active = false;

        Assert.Equal(["P0", "P2"], route.Points.Select(p => p.Object.Name));
        // Indexes wrap round the active points: with two left, 3 modulo 2 is 1, which is P2.
        Assert.Equal(new Vector3(0, 0, -100), route.PointAt(3));
    }

    [Fact]
    public void The_follower_advances_point_by_point_and_loops_from_the_last_to_the_first()
    {
        WaypointRoute route = Route(new(0, 0, 100), new(100, 0, 100), new(100, 0, 0));
        RouteFollower follower = _f.Make("Follower", new Vector3(0, 0, -300)).Attach<RouteFollower>();
        follower.SetRoute(route);
        _f.Steps(1);
        var goals = new List<Vector3>();

        // Reads the goal before moving, so the list records what the follower asked for at each
        // stage. The step after the jump lets it notice the arrival and advance.
        void Visit(Vector3 at)
        {
            follower.TryGetGoal(out Vector3 goal);
            goals.Add(goal);
            follower.Transform.Position = at;
            _f.Steps(1);
        }

        Visit(new(0, 0, 100));
        Visit(new(100, 0, 100));
        Visit(new(100, 0, 0));
        Visit(new(0, 0, 100));

        Assert.Equal([new(0, 0, 100), new(100, 0, 100), new(100, 0, 0), new(0, 0, 100)], goals);
        // Reaching the third point returned the index to 0 and counted a lap, and the fourth visit
        // then moved it on to 1.
        Assert.Equal(1, follower.Index);
        Assert.Equal(1, follower.Laps);
    }

    [Fact]
    public void A_point_flown_past_counts_as_reached_and_a_new_route_starts_from_its_beginning()
    {
        WaypointRoute route = Route(new(0, 0, 100), new(500, 0, 500));
        RouteFollower follower = _f.Make("Follower", new Vector3(0, 0, 180)).Attach<RouteFollower>();
        follower.SetRoute(route);

        // 80 units past the first point, facing away from it: outside the reach radius, but behind.
        _f.Steps(2);
        Assert.Equal(1, follower.Index);

        follower.SetRoute(Route(new(-50, 0, 0), new(-100, 0, 0)));
        // No step runs after SetRoute, so this shows that the call itself resets the index from 1
        // to 0.
        Assert.Equal(0, follower.Index);
        Assert.True(follower.TryGetGoal(out Vector3 goal));
        Assert.Equal(new Vector3(-50, 0, 0), goal);
    }

    [Fact]
    public void A_follower_without_a_route_or_with_an_empty_one_offers_no_goal()
    {
        RouteFollower follower = _f.Make("Follower", Vector3.Zero).Attach<RouteFollower>();
        Assert.False(follower.TryGetGoal(out _));

        // A route with no points is a separate case from having no route, since there is no count
        // to wrap an index round.
        follower.SetRoute(Route());
        _f.Steps(2);
        Assert.False(follower.TryGetGoal(out _));
    }

    [Fact]
    public void A_piloted_fighter_flies_the_whole_route_and_around_again()
    {
        WaypointRoute route = Route(new(0, 0, 800), new(800, 100, 800), new(800, 0, 0), new(0, -100, 0));
        SceneObject fighter = _f.Make("Fighter", new Vector3(-200, 0, -200));
        fighter.Attach<SphereCollider>().radius = 3f;
        fighter.Attach<RigidBody>().useGravity = false;
        fighter.Attach<FlightModel>();
        fighter.Attach<Pilot>();
        RouteFollower follower = fighter.Attach<RouteFollower>();
        follower.SetRoute(route);
        var order = new List<int> { follower.Index };
        float[] closest = [float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity];

        // The step limit, 120 seconds of flight, ends the loop if the fighter never completes two
        // laps.
        for (int step = 0; step < 6000 && follower.Laps < 2; step++)
        {
            _f.Steps(1);
            if (follower.Index != order[^1])
            {
                order.Add(follower.Index);
            }
            for (int i = 0; i < 4; i++)
            {
                // The index can also advance when a point is merely flown past, so the closest
                // distance is tracked to show that each point was really approached.
                closest[i] = MathF.Min(closest[i], Vector3.Distance(fighter.Transform.Position, route.PointAt(i)));
            }
        }

        Assert.Equal(2, follower.Laps);
        // Two laps of four points give eight advances, plus the starting index, so nine entries.
        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3, 0], order);
        Assert.All(closest, c => Assert.True(c < follower.reachRadius, $"closest approach {c}"));
    }

    /// <summary>
    /// The rows with A and B in both orders show that a later waypoint at an equal distance does
    /// not replace the one found first. Far, at 5000, is beyond the limit of 1000, so alone it
    /// gives null, as does an empty list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B" }, "A")]
    [InlineData(new[] { "B", "A" }, "B")]
    [InlineData(new[] { "Far", "B", "A" }, "B")]
    [InlineData(new[] { "Far" }, null)]
    [InlineData(new string[0], null)]
    public void The_nearest_waypoint_is_strictly_nearer_and_a_tie_goes_to_the_one_listed_first(string[] listed, string? expected)
    {
        var placed = new Dictionary<string, SceneObject>
        {
            // A and B lie at exactly the same distance, 100, from the origin; Far lies beyond the limit.
            ["A"] = _f.Make("A", new Vector3(100, 0, 0)),
            ["B"] = _f.Make("B", new Vector3(0, -100, 0)),
            ["Far"] = _f.Make("Far", new Vector3(0, 0, 5000)),
        };

        SceneObject? chosen = WaypointSearch.Nearest(listed.Select(n => placed[n]).ToList(), Vector3.Zero, within: 1000f);

        Assert.Equal(expected, chosen?.Name);
    }
}
