using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;

namespace Tiltstrike.Platform.Packages.Aeroplane;

// Steering clear of level geometry and other craft: a ray along the nose, and a turn held until it is done.
public sealed partial class Pilot
{
    /// <summary>How far ahead to look for obstacles, in seconds of flight at the present airspeed.</summary>
    public float lookAheadSeconds = 2.5f;

    /// <summary>Shortest look ahead, units, for slow flight.</summary>
    public float minLookAhead = 80f;

    /// <summary>Layers of the colliders to steer around.</summary>
    public int avoidMask = Layers.All;

    /// <summary>Seconds an evasive turn is held after the path ahead is clear, so that the turn is flown through.</summary>
    public float evadeSeconds = 0.6f;

    private readonly List<RayHit> _hits = new(16);
    private Vector3 _evadeDirection;
    private float _evadeUntil = float.NegativeInfinity;

    /// <summary>True while the pilot is turning away from an obstacle.</summary>
    public bool IsEvading { get; private set; }

    /// <summary>The point to steer for: <paramref name="wanted"/>, unless something solid lies ahead.</summary>
    private Vector3? Avoid(FlightModel model, Vector3? wanted, float now)
    {
        Vector3 position = Transform.Position;
        Vector3 forward = Vector3.Normalize(Transform.Forward);
        float reach = MathF.Max(minLookAhead, model.Airspeed * lookAheadSeconds);
        if (FirstObstacle(position, forward, reach) is { } hit)
        {
            // Glance off the surface like a ball would, pulling up a little, harder the closer it is.
            Vector3 normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : -forward;
            float urgency = 1f - Spatial.Clamp01(hit.Distance / reach);
            Vector3 glance = forward - 2f * Vector3.Dot(forward, normal) * normal;
            _evadeDirection = Vector3.Normalize(glance + normal * urgency + Transform.Up * 0.3f);
            _evadeUntil = now + evadeSeconds;
        }
        IsEvading = now < _evadeUntil;
        return IsEvading ? position + _evadeDirection * reach : wanted;
    }

    private RayHit? FirstObstacle(Vector3 position, Vector3 forward, float reach)
    {
        _hits.Clear();
        Engine.Physics.RaycastAll(position, forward, reach, _hits, avoidMask, includeTriggers: false);
        foreach (RayHit hit in _hits)
        {
            if (!IsOwnOrQuarry(hit))
            {
                return hit;
            }
        }
        return null;
    }
}
