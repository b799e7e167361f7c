using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>Where a trail's object was, and when (seconds of scaled time).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);

/// <summary>
/// A fading ribbon behind a moving object (projectiles, engines): the object's recent positions, kept for
/// <see cref="time"/> seconds, drawn additively from <see cref="color"/> at the head to <see cref="endColor"/>.
/// </summary>
public sealed class Trail : Component
{
    /// <summary>Seconds a point of the trail lasts.</summary>
    public float time = 0.35f;

    /// <summary>Width at the head, world units; the tail narrows to nothing.</summary>
    public float width = 0.6f;

    public Rgba color = new(0.6f, 0.95f, 1f);

    public Rgba endColor = new(0.1f, 0.4f, 1f, 0f);

    /// <summary>Distance the object must move before a new point is kept, world units.</summary>
    public float minDistance = 0.4f;

    /// <summary>A move longer than this in one frame is a jump (a respawn), which starts the trail afresh.</summary>
    public float maxJump = 60f;

    private readonly TrailPoints _points = new();

    /// <summary>Kept points, oldest first; the head is the object's position as drawn this frame.</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    /// <summary>The object's position as drawn this frame, so the ribbon ends on the drawn object.</summary>
    public Vector3 Head => Engine.Poses.PositionOf(Transform);

    public Rgba ColorAt(float age) => Rgba.Lerp(color, endColor, time > 0f ? age / time : 1f);

    public float WidthAt(float age) => width * (1f - Spatial.Clamp01(time > 0f ? age / time : 1f));

    public void Clear() => _points.Clear();

    protected internal override void OnEnabled()
    {
        _points.Clear();
        // Room for a point a frame at up to 120 frames a second over the trail's span, so a trail never
        // grows its list while it flies.
        _points.Reserve((int)MathF.Ceiling(MathF.Max(time, 0f) * 120f) + 4);
        Engine.Scenery.Trails.Add(this);
    }

    protected internal override void OnDisabled() => Engine.Scenery.Trails.Remove(this);

    protected internal override void OnLateFrame()
    {
        float now = Engine.Clock.Time;
        Vector3 here = Head;
        if (_points.Count > 0 && Vector3.DistanceSquared(_points.Newest.Position, here) > maxJump * maxJump)
        {
            _points.Clear();
        }
        if (_points.Count == 0 || Vector3.DistanceSquared(_points.Newest.Position, here) >= minDistance * minDistance)
        {
            _points.Add(new TrailPoint(here, now));
        }
        int stale = 0;
        while (stale < _points.Count && now - _points[stale].Time > time)
        {
            stale++;
        }
        _points.DropOldest(stale);
    }
}
