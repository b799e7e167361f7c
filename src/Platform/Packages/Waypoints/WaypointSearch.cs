using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Packages.Waypoints;

/// <summary>Picking a waypoint by distance.</summary>
public static class WaypointSearch
{
    /// <summary>
    /// The candidate nearest to <paramref name="from"/> among those nearer than <paramref name="within"/>, or null.
    /// Candidates are taken in list order and only a strictly nearer one replaces the best so far, so of two
    /// at the same distance the one listed first wins.
    /// </summary>
    public static SceneObject? Nearest(IReadOnlyList<SceneObject> candidates, Vector3 from, float within)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        SceneObject? chosen = null;
        float best = within;
        for (int i = 0; i < candidates.Count; i++)
        {
            float distance = Vector3.Distance(candidates[i].Transform.Position, from);
            if (best > distance)
            {
                best = distance;
                chosen = candidates[i];
            }
        }
        return chosen;
    }
}
