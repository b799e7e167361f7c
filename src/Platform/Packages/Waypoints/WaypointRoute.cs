using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Packages.Waypoints;

/// <summary>
/// An ordered route of points: its own object when that is tagged "Waypoint", then its direct children tagged
/// "Waypoint", in the order the scene lists them. Inactive points are skipped; points may move.
/// </summary>
public sealed class WaypointRoute : Component
{
    public const string WaypointTag = "Waypoint";

    private readonly List<Transform> _points = [];

    /// <summary>The route's points now, in order.</summary>
    public IReadOnlyList<Transform> Points
    {
        get
        {
            Collect();
            return _points;
        }
    }

    /// <summary>Number of points now.</summary>
    public int Count => Points.Count;

    /// <summary>World position of point <paramref name="index"/>, wrapped into the route.</summary>
    public Vector3 PointAt(int index)
    {
        Collect();
        if (_points.Count == 0)
        {
            return Transform.Position;
        }
        int wrapped = ((index % _points.Count) + _points.Count) % _points.Count;
        return _points[wrapped].Position;
    }

    private void Collect()
    {
        _points.Clear();
        if (IsPoint(Object))
        {
            _points.Add(Transform);
        }
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (IsPoint(children[i].Object))
            {
                _points.Add(children[i]);
            }
        }
    }

    private static bool IsPoint(SceneObject obj) => obj.Tag == WaypointTag && obj.ActiveInHierarchy;
}
