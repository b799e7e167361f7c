/*
 * Copies a bare body's settings into an immutable value and writes them back onto a used one. Read
 * has to run before the body gets shapes, a pose or a velocity, as the warm-up does right after
 * creating its first body; whatever was changed earlier would become part of every later reset.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Every setting a body the library has just made carries, read off one such body, so that a body used before
/// can be handed out exactly as a new one would come.
/// </summary>
internal readonly record struct FreshBodySettings(
    JVector Position,
    JQuaternion Orientation,
    JVector Velocity,
    JVector AngularVelocity,
    JVector Force,
    JVector Torque,
    (float Linear, float Angular) Damping,
    (float Linear, float Angular) DeactivationThreshold,
    TimeSpan DeactivationTime,
    float Friction,
    float Restitution,
    bool EnableCcd,
    bool EnableGyroscopicForces,
    bool AffectedByGravity,
    MotionAxes AllowedMotion,
    JSymmetricMatrix InverseInertia,
    float Mass)
{
    public static FreshBodySettings Read(JBody body) => new(
        body.Position, body.Orientation, body.Velocity, body.AngularVelocity, body.Force, body.Torque, body.Damping,
        body.DeactivationThreshold, body.DeactivationTime, body.Friction, body.Restitution, body.EnableCcd,
        body.EnableGyroscopicForces, body.AffectedByGravity, body.AllowedMotion, body.InverseInertia, body.Mass);

    /// <summary>
    /// Shapes and activation state are not touched here, so shapes must already have been cleared
    /// from the body.
    /// </summary>
    public void ApplyTo(JBody body)
    {
        body.Position = Position;
        body.Orientation = Orientation;
        body.Velocity = Velocity;
        body.AngularVelocity = AngularVelocity;
        body.Force = Force;
        body.Torque = Torque;
        body.Damping = Damping;
        body.DeactivationThreshold = DeactivationThreshold;
        body.DeactivationTime = DeactivationTime;
        body.Friction = Friction;
        body.Restitution = Restitution;
        body.EnableCcd = EnableCcd;
        body.EnableGyroscopicForces = EnableGyroscopicForces;
        body.AffectedByGravity = AffectedByGravity;
        body.AllowedMotion = AllowedMotion;
        // With setAsInverse both arguments are taken as inverses, so a stored mass of 2 goes in as
        // 0.5. Shapes cleared with Preserve leave their mass behind until this call.
        body.SetMassInertia(InverseInertia, 1f / Mass, setAsInverse: true);
        // Not part of the record; clearing it drops the reference to the previous user's object.
        body.Tag = null;
    }
}
