using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tiltstrike.Platform.Physics.Internal;

namespace Tiltstrike.Platform.Physics;

// Swept (continuous) bodies: each step the motion is cast as a ray, so nothing is skipped between steps.
public sealed partial class PhysicsWorld
{
    /// <summary>Pushes a swept body that hit something this far off the surface, so the next sweep starts outside.</summary>
    private const float Skin = 1e-3f;

    private readonly DynamicTree.RayCastFilterPre _sweepPre;
    private readonly DynamicTree.RayCastFilterPost _sweepPost;
    private readonly List<(Collider Collider, float Lambda)> _crossed = [];
    private Collider _sweeper = null!;

    private void SweepContinuous(float seconds)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            BodyEntry entry = _entries[i];
            if (entry.IsContinuous && !entry.Excluded)
            {
                Sweep(entry, entry.Owner!, seconds);
            }
        }
    }

    private void Sweep(BodyEntry entry, RigidBody owner, float seconds)
    {
        Vector3 start = entry.Source.Position;
        string? problem = JitterMath.IsFinite(start) ? owner.Problem() : $"position ({start.X}, {start.Y}, {start.Z}) is not finite";
        if (problem is not null)
        {
            Exclude(entry, problem);
            return;
        }
        Vector3 velocity = owner.Velocity;
        if (owner.useGravity)
        {
            velocity += Gravity * seconds;
        }
        velocity /= 1f + owner.linearDrag * seconds;
        Vector3 motion = velocity * seconds;
        Vector3 end = start + motion;
        if (entry.Colliders.Count > 0 && motion.LengthSquared() > 0f)
        {
            end = Cast(entry.Colliders[0], start, motion, seconds, ref velocity);
        }
        owner.Velocity = velocity;
        entry.Source.Position = end;
        entry.SeenVersion = entry.Source.Version;
    }

    /// <summary>Casts one step's motion; returns where the body ends, and adjusts its velocity after a solid hit.</summary>
    private Vector3 Cast(Collider self, Vector3 start, Vector3 motion, float seconds, ref Vector3 velocity)
    {
        _sweeper = self;
        _crossed.Clear();
        JVector origin = JitterMath.ToJ(start);
        JVector direction = JitterMath.ToJ(motion);
        Collider? hitCollider = null;
        float hitLambda = 1f;
        Vector3 hitNormal = default;
        Vector3 targetVelocity = default;
        // Static geometry does not move: one ray through the tree.
        if (_world.DynamicTree.RayCast(origin, direction, 1f, _sweepPre, _sweepPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            && proxy is IColliderShape { Collider: var wall })
        {
            hitCollider = wall;
            hitLambda = lambda;
            hitNormal = JitterMath.ToVector(normal);
        }
        // Moving bodies: cast the motion relative to each, so a fast target cannot slip past between steps.
        foreach (BodyEntry target in _moving)
        {
            if (target.BoundsRadius < 0f)
            {
                continue;
            }
            Vector3 targetMotion = JitterMath.ToVector(target.Body!.Velocity) * seconds;
            Vector3 relative = motion - targetMotion;
            if (!SegmentNearSphere(start, relative, target.BoundsCenter, target.BoundsRadius))
            {
                continue;
            }
            JVector relativeJ = JitterMath.ToJ(relative);
            foreach (Collider other in target.Colliders)
            {
                if (IsIgnored(self, other))
                {
                    continue;
                }
                foreach (RigidBodyShape shape in other.Shapes)
                {
                    if (!shape.RayCast(origin, relativeJ, out JVector n, out float l) || l > 1f)
                    {
                        continue;
                    }
                    if (self.isTrigger || other.isTrigger)
                    {
                        _crossed.Add((other, l));
                    }
                    else if (l < hitLambda)
                    {
                        hitCollider = other;
                        hitLambda = l;
                        hitNormal = JitterMath.ToVector(n);
                        targetVelocity = targetMotion / seconds;
                    }
                }
            }
        }
        foreach ((Collider other, float l) in _crossed)
        {
            if (hitCollider is null || l <= hitLambda)
            {
                MarkTrigger(self, other);
            }
        }
        _crossed.Clear();
        if (hitCollider is null)
        {
            return start + motion;
        }
        if (hitNormal.LengthSquared() < 1e-12f)
        {
            // Started inside the other collider: push back along the way it came.
            hitNormal = -Vector3.Normalize(motion);
        }
        Vector3 point = start + motion * hitLambda;
        if (MarkTouching(self, hitCollider))
        {
            Vector3 relativeVelocity = velocity - targetVelocity;
            NextContact(self, hitCollider, point, hitNormal, relativeVelocity);
        }
        // Stop going into the surface; the rest of the motion (sliding along it) waits for the next step.
        float into = Vector3.Dot(velocity - targetVelocity, hitNormal);
        if (into < 0f)
        {
            velocity -= into * hitNormal;
        }
        return point + hitNormal * Skin;
    }

    private void NextContact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collision onSelf = NextCollision(self, other, relativeVelocity);
        onSelf.Add(point, normal);
        Collision onOther = NextCollision(other, self, -relativeVelocity);
        onOther.Add(point, -normal);
        Queue(EventKind.Collided, self, other, onSelf);
        Queue(EventKind.Collided, other, self, onOther);
    }

    private static bool SegmentNearSphere(Vector3 start, Vector3 motion, Vector3 center, float radius)
    {
        float lengthSquared = motion.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(center - start, motion) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(start + motion * t, center) <= radius * radius;
    }

    /// <summary>Static geometry only (moving bodies are cast against separately), minus ignored pairs.</summary>
    private bool AcceptForSweep(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.MotionType: Jitter2.Dynamics.MotionType.Static } and IColliderShape { Collider: var other }
        && !IsIgnored(_sweeper, other);

    /// <summary>Triggers crossed are recorded and passed through; a solid stops the ray.</summary>
    private bool SweepHitStatic(DynamicTree.RayCastResult result)
    {
        if (result.Entity is not IColliderShape { Collider: var other })
        {
            return false;
        }
        if (_sweeper.isTrigger || other.isTrigger)
        {
            _crossed.Add((other, result.Lambda));
            return false;
        }
        return true;
    }
}
