using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Packages.Aeroplane;

/// <summary>
/// Flies its object like an aeroplane, once per physics step: the nose turns toward the steering point
/// (pitch and yaw together, with a limited turn rate that builds up and eases off smoothly), the wings bank
/// into horizontal turns, climbs and dives are held within <see cref="maxClimb"/>, and the airspeed holds the
/// commanded speed. With a <see cref="RigidBody"/> on the object the model sets its orientation through the
/// transform and pulls the body's velocity along the nose; without one it moves the transform itself.
/// Disabling the component stops it flying the object; a body then coasts on whatever velocity it has.
/// </summary>
public sealed class FlightModel : Component
{
    /// <summary>Cruise airspeed, units per second.</summary>
    public float speed = 90f;

    /// <summary>Rate at which the airspeed approaches the commanded speed, per second.</summary>
    public float acceleration = 1.5f;

    /// <summary>Fastest turn of the nose, degrees per second.</summary>
    public float maxTurnRate = 70f;

    /// <summary>
    /// Rate at which the turn rate follows the pilot's demand, per second. The aiming gain is a quarter of it,
    /// which makes the approach to a fixed point critically damped: the nose settles without swinging past.
    /// </summary>
    public float turnResponse = 6f;

    /// <summary>Bank at the fastest horizontal turn, degrees.</summary>
    public float maxBank = 65f;

    /// <summary>Rate at which the bank follows the turn, per second.</summary>
    public float bankResponse = 4f;

    /// <summary>Steepest climb or dive the model will fly, degrees from level.</summary>
    public float maxClimb = 60f;

    /// <summary>Rate at which a body's velocity lines up with the nose, per second (how well the wings grip the air).</summary>
    public float grip = 6f;

    private Vector3? _steerPoint;
    private float? _speedCommand;
    private Vector3 _turnRate;
    private float _bank;
    private float _airspeed;
    private RigidBody? _body;

    /// <summary>Where the nose is turning to, or null while the model holds its heading.</summary>
    public Vector3? SteerPoint => _steerPoint;

    /// <summary>Present bank, degrees; positive is right wing down.</summary>
    public float Bank => _bank;

    /// <summary>Present airspeed, units per second.</summary>
    public float Airspeed => _airspeed;

    /// <summary>Turns toward <paramref name="point"/> from the next physics step on, until told otherwise.</summary>
    public void SteerToward(Vector3 point)
    {
        if (Spatial.IsFinite(point))
        {
            _steerPoint = point;
        }
    }

    /// <summary>Stops turning (smoothly) and flies straight on, wings levelling.</summary>
    public void HoldHeading() => _steerPoint = null;

    /// <summary>Flies at <paramref name="unitsPerSecond"/> instead of the cruise speed; null returns to cruise.</summary>
    public void CommandSpeed(float? unitsPerSecond) =>
        _speedCommand = unitsPerSecond is { } s && float.IsFinite(s) ? MathF.Max(0f, s) : null;

    protected internal override void OnStart()
    {
        _body = Get<RigidBody>();
        _airspeed = speed;
        if (_body is not null)
        {
            _body.Velocity = Transform.Forward * speed;
        }
    }

    protected internal override void OnPhysicsStep()
    {
        float dt = Engine.Clock.DeltaTime;
        Vector3 forward = Vector3.Normalize(Transform.Forward);
        Vector3 demand = _steerPoint is { } point ? TurnDemand(forward, point - Transform.Position) : Vector3.Zero;
        _turnRate += (demand - _turnRate) * Spatial.Clamp01(turnResponse * dt);
        float rate = _turnRate.Length();
        if (rate > 1e-6f)
        {
            forward = Vector3.Normalize(Vector3.Transform(forward, Spatial.AxisAngle(_turnRate, rate * dt)));
        }
        float horizontal = maxTurnRate > 0f ? Math.Clamp(Vector3.Dot(_turnRate, Spatial.Up) / maxTurnRate, -1f, 1f) : 0f;
        _bank += (horizontal * maxBank - _bank) * Spatial.Clamp01(bankResponse * dt);
        Transform.Rotation = Spatial.Look(forward, BankedUp(forward));

        _airspeed += ((_speedCommand ?? speed) - _airspeed) * Spatial.Clamp01(acceleration * dt);
        if (_body is { IsActiveAndEnabled: true } body)
        {
            Vector3 velocity = body.Velocity;
            velocity += (forward * _airspeed - velocity) * Spatial.Clamp01(grip * dt);
            if (body.useGravity)
            {
                // The wings carry the weight.
                velocity -= Engine.Physics.Gravity * dt;
            }
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            Transform.Position += forward * (_airspeed * dt);
        }
    }

    /// <summary>The turn rate the pilot asks for: about the axis that swings the nose onto the point, faster the farther off it is.</summary>
    private Vector3 TurnDemand(Vector3 forward, Vector3 toPoint)
    {
        if (toPoint.LengthSquared() < 1e-6f)
        {
            return Vector3.Zero;
        }
        Vector3 wanted = LimitClimb(Vector3.Normalize(toPoint));
        float error = Spatial.Angle(forward, wanted);
        if (error < 1e-4f)
        {
            return Vector3.Zero;
        }
        Vector3 axis = Vector3.Cross(forward, wanted);
        if (axis.LengthSquared() < 1e-10f)
        {
            // Straight behind: any way round will do; turn the way the wings are banked, else right.
            axis = Transform.Up;
        }
        float demanded = MathF.Min(maxTurnRate, error * turnResponse * 0.25f);
        return Vector3.Normalize(axis) * demanded;
    }

    /// <summary>The wanted direction with its climb or dive held within <see cref="maxClimb"/>.</summary>
    private Vector3 LimitClimb(Vector3 direction)
    {
        float limit = Math.Clamp(maxClimb, 0f, 89f) * Spatial.DegToRad;
        float climb = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f));
        if (MathF.Abs(climb) <= limit)
        {
            return direction;
        }
        Vector3 flat = Flatten(direction);
        if (flat == Vector3.Zero)
        {
            // Straight up or down: level off along the present heading.
            flat = Flatten(Transform.Forward);
        }
        if (flat == Vector3.Zero)
        {
            flat = Spatial.Forward;
        }
        return flat * MathF.Cos(limit) + Spatial.Up * (MathF.Sign(climb) * MathF.Sin(limit));
    }

    private static Vector3 Flatten(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
    }

    /// <summary>Level up for this heading, tilted toward the right wing by the bank.</summary>
    private Vector3 BankedUp(Vector3 forward)
    {
        Vector3 right = Vector3.Cross(Spatial.Up, forward);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Transform.Right;
        Vector3 levelUp = Vector3.Cross(forward, right);
        float bank = _bank * Spatial.DegToRad;
        return levelUp * MathF.Cos(bank) + right * MathF.Sin(bank);
    }
}
