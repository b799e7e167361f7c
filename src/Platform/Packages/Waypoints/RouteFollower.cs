using System.Numerics;
using Tiltstrike.Platform.Packages.Aeroplane;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Packages.Waypoints;

/// <summary>
/// Keeps a target point on a <see cref="WaypointRoute"/> for the pilot of its object: the current point until
/// it is reached (or flown past), then the next, back to the first after the last. The pilot reads it as its
/// flight goal.
/// </summary>
public sealed class RouteFollower : Component, IFlightGoal
{
    /// <summary>The route to follow; set in scene data or through <see cref="SetRoute"/>.</summary>
    public WaypointRoute? route;

    /// <summary>A point counts as reached within this distance, units.</summary>
    public float reachRadius = 60f;

    /// <summary>A point within this distance that is already behind counts as flown past, units.</summary>
    public float passDistance = 200f;

    /// <summary>Go back to the first point after the last; otherwise stay on the last.</summary>
    public bool loop = true;

    private int _index;

    /// <summary>Index of the point being flown to.</summary>
    public int Index => _index;

    /// <summary>Times the route has been flown to its end and begun again.</summary>
    public int Laps { get; private set; }

    /// <summary>Follows <paramref name="newRoute"/> from its first point.</summary>
    public void SetRoute(WaypointRoute? newRoute)
    {
        route = newRoute;
        _index = 0;
        Laps = 0;
    }

    public bool TryGetGoal(out Vector3 point)
    {
        point = default;
        if (route is null || route.Object.IsRemoved || route.Count == 0)
        {
            return false;
        }
        point = route.PointAt(Math.Min(_index, route.Count - 1));
        return true;
    }

    protected internal override void OnPhysicsStep()
    {
        if (route is null || route.Object.IsRemoved)
        {
            return;
        }
        int count = route.Count;
        if (count == 0)
        {
            return;
        }
        _index = Math.Min(_index, count - 1);
        Vector3 toPoint = route.PointAt(_index) - Transform.Position;
        float distance = toPoint.Length();
        bool passed = distance < passDistance && Vector3.Dot(toPoint, Transform.Forward) < 0f;
        if (distance >= reachRadius && !passed)
        {
            return;
        }
        if (_index + 1 < count)
        {
            _index++;
        }
        else if (loop)
        {
            _index = 0;
            Laps++;
        }
    }
}
