using System.Numerics;
using Tiltstrike.Platform.Physics;

namespace Tiltstrike.Game.Flight;

/// <summary>
/// For a gun emplacement tucked under or behind scenery: the point nearest the ship, at a given range round
/// the emplacement, from which nothing stands in the line of fire.
/// </summary>
public sealed class OpenSide
{
    /// <summary>Elevations tried, degrees: level first, since a deck or overhang hides most from above.</summary>
    private static readonly float[] Elevations = [0f, 35f];

    private const int Bearings = 8;

    /// <summary>Clearance a candidate point needs from any collider, units.</summary>
    private const float Clearance = 20f;

    private readonly List<Collider> _near = new(32);

    /// <summary>True when scenery of <paramref name="sceneMask"/> lies on the segment between the two points.</summary>
    public static bool IsHidden(PhysicsWorld physics, Vector3 from, Vector3 target, int sceneMask) =>
        physics.Linecast(from, target, sceneMask, includeTriggers: false, out _);

    /// <summary>The open point at <paramref name="range"/> from <paramref name="target"/> nearest <paramref name="from"/>, or null when every side is closed.</summary>
    public Vector3? Find(PhysicsWorld physics, Vector3 from, Vector3 target, int sceneMask, float range)
    {
        Vector3? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (float elevation in Elevations)
        {
            float up = MathF.Sin(elevation * (MathF.PI / 180f));
            float level = MathF.Cos(elevation * (MathF.PI / 180f));
            for (int i = 0; i < Bearings; i++)
            {
                float bearing = i * (2f * MathF.PI / Bearings);
                Vector3 point = target + new Vector3(MathF.Sin(bearing) * level, up, MathF.Cos(bearing) * level) * range;
                float distance = Vector3.DistanceSquared(point, from);
                if (distance >= bestDistance || !IsOpen(physics, point, target, sceneMask))
                {
                    continue;
                }
                best = point;
                bestDistance = distance;
            }
        }
        return best;
    }

    private bool IsOpen(PhysicsWorld physics, Vector3 point, Vector3 target, int sceneMask)
    {
        _near.Clear();
        // A segment that starts inside a box does not meet it: a point buried in the hull must be refused apart.
        return physics.OverlapSphere(point, Clearance, _near, sceneMask, includeTriggers: false) == 0
            && !IsHidden(physics, point, target, sceneMask);
    }
}
