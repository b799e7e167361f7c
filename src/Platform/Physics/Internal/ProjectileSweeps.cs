using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Swept (continuous) bodies: each step the motion is cast as a ray, so nothing is skipped between steps. Static
/// geometry is found through the tree, slow movers are tested against the relative motion as the tree meets
/// them, and fast movers one by one; triggers crossed are recorded, and a solid hit stops the body there.
/// </summary>
internal sealed class ProjectileSweeps
{
    /// <summary>Pushes a swept body that hit something this far off the surface, so the next sweep starts outside.</summary>
    private const float Skin = 1e-3f;

    private readonly Jitter2.World _world;
    private readonly StepClock _clock;
    private readonly BodySync _sync;
    private readonly BodyBuilder _builder;
    private readonly PairFilter _filter;
    private readonly PairTracker _pairs;
    private readonly EventDelivery _events;
    private readonly DynamicTree.RayCastFilterPre _sweepPre;
    private readonly DynamicTree.RayCastFilterPost _sweepPost;
    private readonly List<(Collider Collider, float Lambda)> _crossed = [];
    private Collider _sweeper = null!;
    private JVector _sweepOrigin;
    private JVector _sweepMotion;
    private Collider? _movingHit;
    private float _movingLambda;
    private JVector _movingNormal;
    private Vector3 _movingVelocity;

    public ProjectileSweeps(Jitter2.World world, StepClock clock, BodySync sync, BodyBuilder builder, PairFilter filter, PairTracker pairs, EventDelivery events)
    {
        _world = world;
        _clock = clock;
        _sync = sync;
        _builder = builder;
        _filter = filter;
        _pairs = pairs;
        _events = events;
        _sweepPre = AcceptForSweep;
        _sweepPost = SweepHitStatic;
    }

    /// <summary>Moves every swept body of this step along its motion, up to what it hits.</summary>
    public void Run(float seconds)
    {
        List<BodyEntry> swept = _sync.Swept;
        for (int i = 0; i < swept.Count; i++)
        {
            BodyEntry entry = swept[i];
            Sweep(entry, entry.Owner!, seconds);
        }
    }

    private void Sweep(BodyEntry entry, RigidBody owner, float seconds)
    {
        Vector3 start = entry.Source.Position;
        if (!JitterMath.IsFinite(start) || owner.Problem() is not null)
        {
            ExcludeUnsound(entry, owner, start);
            return;
        }
        Vector3 velocity = owner.Velocity;
        if (owner.useGravity)
        {
            velocity += JitterMath.ToVector(_world.Gravity) * seconds;
        }
        if (owner.linearDrag != 0f)
        {
            velocity /= 1f + owner.linearDrag * seconds;
        }
        Vector3 motion = velocity * seconds;
        Vector3 end = start + motion;
        if (entry.FirstCollider is { } self && motion.LengthSquared() > 0f)
        {
            end = Cast(self, start, motion, ref velocity);
        }
        owner.Velocity = velocity;
        // No version is kept: preparation never compares it for a swept body, and building one reads it afresh.
        entry.Source.Position = end;
    }

    /// <summary>Leaves out a swept body whose pose or settings went bad, saying which; kept apart from the sweep, which runs for every shot.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ExcludeUnsound(BodyEntry entry, RigidBody owner, Vector3 start) =>
        _builder.Exclude(entry, JitterMath.IsFinite(start) ? owner.Problem()! : $"position ({start.X}, {start.Y}, {start.Z}) is not finite");

    /// <summary>Casts one step's motion; returns where the body ends, and adjusts its velocity after a solid hit.</summary>
    private Vector3 Cast(Collider self, Vector3 start, Vector3 motion, ref Vector3 velocity)
    {
        _sweeper = self;
        _sweepOrigin = JitterMath.ToJ(start);
        _sweepMotion = JitterMath.ToJ(motion);
        _movingHit = null;
        _movingLambda = 1f;
        // One ray through the tree: static geometry is tested by the tree, slow movers by the filter.
        bool treeHit = _world.DynamicTree.RayCast(_sweepOrigin, _sweepMotion, 1f, _sweepPre, _sweepPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        // Most shots of most steps meet nothing: they fly the whole motion without the rest below.
        if (!treeHit && _movingHit is null && _sync.Fast.Count == 0 && _crossed.Count == 0)
        {
            return start + motion;
        }
        return Resolve(self, start, motion, ref velocity, treeHit ? proxy : null, normal, lambda);
    }

    /// <summary>
    /// What a cast met: the nearest solid of the tree, the slow movers and the fast ones; triggers crossed before
    /// it are recorded, a touch that began is queued, and the velocity stops going into the surface.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 Resolve(Collider self, Vector3 start, Vector3 motion, ref Vector3 velocity, IDynamicTreeProxy? proxy, JVector normal, float lambda)
    {
        Collider? hitCollider = null;
        float hitLambda = 1f;
        Vector3 hitNormal = default;
        Vector3 targetVelocity = default;
        if (ColliderShapes.Of(proxy) is { } wall)
        {
            hitCollider = wall;
            hitLambda = lambda;
            hitNormal = JitterMath.ToVector(normal);
        }
        if (_movingHit is not null && _movingLambda < hitLambda)
        {
            hitCollider = _movingHit;
            hitLambda = _movingLambda;
            hitNormal = JitterMath.ToVector(_movingNormal);
            targetVelocity = _movingVelocity;
        }
        // Fast movers may be far from where their tree boxes say: test each against the relative motion.
        List<BodyEntry> fast = _sync.Fast;
        for (int i = 0; i < fast.Count; i++)
        {
            BodyEntry target = fast[i];
            Vector3 relative = motion - target.StepMotion;
            if (!SegmentNearSphere(start, relative, target.BoundsCenter, target.BoundsRadius))
            {
                continue;
            }
            foreach (Collider other in target.Colliders)
            {
                foreach (RigidBodyShape shape in other.Shapes)
                {
                    if (CastRelative(shape, other, target) && _movingLambda < hitLambda)
                    {
                        hitCollider = other;
                        hitLambda = _movingLambda;
                        hitNormal = JitterMath.ToVector(_movingNormal);
                        targetVelocity = _movingVelocity;
                    }
                }
            }
        }
        if (_crossed.Count > 0)
        {
            foreach ((Collider other, float l) in _crossed)
            {
                if (hitCollider is null || l <= hitLambda)
                {
                    _pairs.MarkTrigger(self, other);
                }
            }
            _crossed.Clear();
        }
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
        if (_pairs.MarkTouching(self, hitCollider))
        {
            _events.QueueContact(self, hitCollider, point, hitNormal, velocity - targetVelocity);
        }
        // Stop going into the surface; the rest of the motion (sliding along it) waits for the next step.
        float into = Vector3.Dot(velocity - targetVelocity, hitNormal);
        if (into < 0f)
        {
            velocity -= into * hitNormal;
        }
        return point + hitNormal * Skin;
    }

    /// <summary>
    /// Casts the sweep against one shape of a moving body in that body's frame (the motion relative to it).
    /// A trigger crossing is recorded; a solid hit nearer than the best so far becomes the best. True for a new best.
    /// </summary>
    private bool CastRelative(RigidBodyShape shape, Collider other, BodyEntry target)
    {
        if (_filter.IsIgnored(_sweeper, other))
        {
            return false;
        }
        JVector relative = _sweepMotion - JitterMath.ToJ(target.StepMotion);
        if (!shape.RayCast(_sweepOrigin, relative, out JVector normal, out float lambda) || lambda > 1f)
        {
            return false;
        }
        if (_sweeper.isTrigger || other.isTrigger)
        {
            _crossed.Add((other, lambda));
            return false;
        }
        if (lambda >= _movingLambda)
        {
            return false;
        }
        _movingHit = other;
        _movingLambda = lambda;
        _movingNormal = normal;
        _movingVelocity = target.StepMotion / _clock.Seconds;
        return true;
    }

    private static bool SegmentNearSphere(Vector3 start, Vector3 motion, Vector3 center, float radius)
    {
        float lengthSquared = motion.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(center - start, motion) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(start + motion * t, center) <= radius * radius;
    }

    /// <summary>
    /// Static geometry goes on to the tree's exact test; a slow mover is cast here against the relative motion
    /// and skipped by the tree; fast movers are left to their own pass.
    /// </summary>
    private bool AcceptForSweep(IDynamicTreeProxy proxy)
    {
        // Level triangles are by far the most common candidates, and always static.
        if (proxy is MeshTriangle triangle)
        {
            return !_filter.IsIgnored(_sweeper, triangle.Collider);
        }
        if (proxy is not PlacedShape shape)
        {
            return false;
        }
        Collider other = shape.Collider;
        if (shape.RigidBody.Tag is not BodyEntry { IsStatic: false } target)
        {
            return !_filter.IsIgnored(_sweeper, other);
        }
        if (!target.Fast && !target.Excluded)
        {
            CastRelative(shape, other, target);
        }
        return false;
    }

    /// <summary>Triggers crossed are recorded and passed through; a solid stops the ray.</summary>
    private bool SweepHitStatic(DynamicTree.RayCastResult result)
    {
        if (ColliderShapes.Of(result.Entity) is not { } other)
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
