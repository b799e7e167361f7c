using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics.Internal;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Physics;

/// <summary>
/// Makes its object a simulated body; colliders on the object and on its children (down to the next body)
/// give it shape. The transform and the body stay in step: moving or turning the transform from a component
/// teleports the body at the next physics step, and after each step the body's pose is written back.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms; must be positive.</summary>
    public float mass = 1f;

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + linearDrag × step seconds).</summary>
    public float linearDrag;

    /// <summary>Angular drag per second, applied like <see cref="linearDrag"/>.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>Moved only by its velocity and by components; pushes dynamic bodies and is not pushed back.</summary>
    public bool isKinematic;

    /// <summary>Stops turning about the world X axis (likewise Y and Z).</summary>
    public bool lockRotationX;

    public bool lockRotationY;

    public bool lockRotationZ;

    /// <summary>
    /// A fast, small body (a projectile): each step its motion is swept as a ray from its origin against
    /// everything else, so it cannot pass through a wall or a ship between two steps. It does not rotate,
    /// is not pushed, and is not seen by ray casts or overlaps.
    /// </summary>
    public bool continuous;

    private Vector3 _angularVelocity;

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in degrees per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity * Spatial.RadToDeg;
        set => _angularVelocity = value * Spatial.DegToRad;
    }

    /// <summary>Speed in units per second.</summary>
    public float Speed => Velocity.Length();

    /// <summary>True while the body is simulated (not waiting to join, not left out for bad input).</summary>
    public bool IsInWorld => Entry is { Excluded: false } entry && (entry.Body is not null || continuous);

    internal BodyEntry? Entry { get; set; }

    /// <summary>Angular velocity in radians per second, as the library uses it.</summary>
    internal Vector3 AngularVelocityRadians
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    /// <summary>Adds <paramref name="change"/> (units per second) to the velocity at once, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change) => Velocity += change;

    protected internal override void OnEnabled() => Engine.Physics.AddBody(this);

    protected internal override void OnDisabled() => Engine.Physics.RemoveBody(this);

    /// <summary>What is wrong with the settings or state, or null.</summary>
    internal string? Problem() => IsSound ? null : DescribeProblem();

    /// <summary>Mass positive, drags zero or positive, velocities finite; asked for every body every step, so kept small.</summary>
    private bool IsSound =>
        mass > 0f && mass <= float.MaxValue
        && linearDrag >= 0f && linearDrag <= float.MaxValue
        && angularDrag >= 0f && angularDrag <= float.MaxValue
        && JitterMath.IsFinite(Velocity) && JitterMath.IsFinite(_angularVelocity);

    private string? DescribeProblem()
    {
        if (!float.IsFinite(mass) || mass <= 0f)
        {
            return $"mass {mass} must be positive and finite";
        }
        if (!float.IsFinite(linearDrag) || linearDrag < 0f || !float.IsFinite(angularDrag) || angularDrag < 0f)
        {
            return $"drag ({linearDrag}, {angularDrag}) must be zero or positive and finite";
        }
        if (!JitterMath.IsFinite(Velocity) || !JitterMath.IsFinite(_angularVelocity))
        {
            return $"velocity ({Velocity.X}, {Velocity.Y}, {Velocity.Z}) or angular velocity is not finite";
        }
        return null;
    }
}
