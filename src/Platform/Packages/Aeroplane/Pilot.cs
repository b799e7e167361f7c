using System.Numerics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Packages.Aeroplane;

/// <summary>What a <see cref="Pilot"/> is doing.</summary>
public enum PilotMode
{
    /// <summary>Flying toward the goal of the object's <see cref="IFlightGoal"/> (a route), or straight on without one.</summary>
    Cruise,

    /// <summary>Turning onto the quarry and closing in.</summary>
    Attack,

    /// <summary>Past the quarry or chased too long: flying on toward the goal before the next attack.</summary>
    BreakOff,
}

/// <summary>
/// Flies the <see cref="FlightModel"/> on its object, once per physics step. It cruises toward the goal given
/// by an <see cref="IFlightGoal"/> on the object; when an object tagged <see cref="quarryTag"/> comes within
/// <see cref="engageRange"/> it attacks, turning onto it, and breaks off when it has closed to
/// <see cref="breakRange"/> or chased for <see cref="maxChaseSeconds"/>, so attacks come as passes. Whatever it
/// is doing, a solid collider on the path ahead makes it turn away until the way is clear.
/// </summary>
public sealed partial class Pilot : Component
{
    /// <summary>Tag of the object to attack; empty attacks nothing.</summary>
    public string quarryTag = "";

    /// <summary>Distance within which an attack starts, units.</summary>
    public float engageRange = 650f;

    /// <summary>Distance at which an attack is broken off, so the pilot passes rather than rams, units.</summary>
    public float breakRange = 120f;

    /// <summary>Longest attack before breaking off, seconds of scaled time.</summary>
    public float maxChaseSeconds = 8f;

    /// <summary>Time spent breaking off before the next attack may start, seconds of scaled time.</summary>
    public float breakSeconds = 4f;

    // Sized when the pilot is made (a spawn), so its first steps in flight allocate nothing.
    private readonly List<IFlightGoal> _goals = new(4);
    private FlightModel? _model;
    private PilotMode _mode;
    private float _modeSince;

    public PilotMode Mode => _mode;

    /// <summary>The object being attacked or last attacked, or null.</summary>
    public SceneObject? Quarry { get; private set; }

    protected internal override void OnPhysicsStep()
    {
        _model ??= Get<FlightModel>();
        if (_model is not { IsActiveAndEnabled: true } model)
        {
            return;
        }
        float now = Engine.Clock.Time;
        UpdateMode(now);
        Vector3? point = _mode == PilotMode.Attack && Quarry is not null ? Quarry.Transform.Position : Goal();
        point = Avoid(model, point, now);
        if (point is { } p)
        {
            model.SteerToward(p);
        }
        else
        {
            model.HoldHeading();
        }
    }

    private void UpdateMode(float now)
    {
        SceneObject? quarry = quarryTag.Length > 0 ? Engine.Scenes.FindWithTag(quarryTag) : null;
        if (quarry is null)
        {
            Quarry = null;
            if (_mode == PilotMode.Attack)
            {
                Switch(PilotMode.Cruise, now);
            }
            return;
        }
        Quarry = quarry;
        float distance = Vector3.Distance(quarry.Transform.Position, Transform.Position);
        switch (_mode)
        {
            case PilotMode.Cruise when distance < engageRange:
                Switch(PilotMode.Attack, now);
                break;
            case PilotMode.Attack when distance < breakRange || distance > engageRange * 1.5f || now - _modeSince > maxChaseSeconds:
                Switch(PilotMode.BreakOff, now);
                break;
            case PilotMode.BreakOff when now - _modeSince > breakSeconds:
                Switch(PilotMode.Cruise, now);
                break;
        }
    }

    private void Switch(PilotMode mode, float now)
    {
        _mode = mode;
        _modeSince = now;
    }

    /// <summary>The first goal any <see cref="IFlightGoal"/> on the object offers.</summary>
    private Vector3? Goal()
    {
        _goals.Clear();
        Object.GetAll(_goals);
        foreach (IFlightGoal goal in _goals)
        {
            if (goal is Component { IsActiveAndEnabled: true } && goal.TryGetGoal(out Vector3 point))
            {
                return point;
            }
        }
        return null;
    }

    private bool IsOwnOrQuarry(RayHit hit) =>
        hit.Object.Transform.IsChildOf(Transform)
        || (_mode == PilotMode.Attack && Quarry is not null && hit.Object.Transform.IsChildOf(Quarry.Transform));
}
