using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Which pairs of colliders may meet: pairs told to ignore each other never do, and a pair with a trigger in it
/// is tested for overlap here and recorded, but never becomes a contact. The library asks it for every pair
/// of boxes in contact, every step; sweeps ask it for every candidate.
/// </summary>
internal sealed class PairFilter(World world, PairTracker pairs, ShapeIndex shapes) : IBroadPhaseFilter
{
    private readonly HashSet<ulong> _ignored = [];
    private readonly List<Arbiter> _scratchArbiters = [];

    /// <summary>Makes two colliders (with ids) pass through each other, or undoes it; a contact or overlap in progress ends silently.</summary>
    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        ulong key = JitterMath.PairKey(a.Id, b.Id);
        if (!ignore)
        {
            if (_ignored.Remove(key))
            {
                a.IgnoredWith?.Remove(b);
                b.IgnoredWith?.Remove(a);
            }
            return;
        }
        if (!_ignored.Add(key))
        {
            return;
        }
        (a.IgnoredWith ??= []).Add(b);
        (b.IgnoredWith ??= []).Add(a);
        pairs.Forget(key);
        RemoveContacts(a, b);
    }

    public bool IsIgnored(Collider a, Collider b)
    {
        // Asked for every candidate of every sweep: a look through the shorter partner list beats hashing,
        // and most colliders have none.
        if (a.IgnoredWith is not { Count: > 0 } first || b.IgnoredWith is not { Count: > 0 } second)
        {
            return false;
        }
        return first.Count <= second.Count ? first.Contains(b) : second.Contains(a);
    }

    /// <summary>The collider is gone for good: forget the pairs it ignored.</summary>
    public void Forget(Collider collider)
    {
        if (collider.IgnoredWith is not { } partners)
        {
            return;
        }
        foreach (Collider partner in partners)
        {
            _ignored.Remove(JitterMath.PairKey(collider.Id, partner.Id));
            partner.IgnoredWith?.Remove(collider);
        }
        partners.Clear();
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Called for every pair of boxes in contact, every step: sealed-type tests are the cheapest.
        Collider? ca = ColliderShapes.Of(proxyA);
        Collider? cb = ColliderShapes.Of(proxyB);
        if (ca is null || cb is null)
        {
            return true;
        }
        if (ca == cb || IsIgnored(ca, cb))
        {
            return false;
        }
        if (!ca.isTrigger && !cb.isTrigger)
        {
            return true;
        }
        // A mesh meets a trigger in many triangles: once one overlaps, the pair is known for this step.
        if (pairs.OverlapsThisStep(ca, cb))
        {
            return false;
        }
        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        // The tree pairs by boxes grown for motion; the shapes' own boxes rule out most pairs cheaply.
        JBoundingBox boxA = shapeA.WorldBoundingBox;
        JBoundingBox boxB = shapeB.WorldBoundingBox;
        if (JBoundingBox.Disjoint(boxA, boxB))
        {
            return false;
        }
        Jitter2.Dynamics.RigidBody bodyA = shapeA.RigidBody;
        Jitter2.Dynamics.RigidBody bodyB = shapeB.RigidBody;
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static)
        {
            return false;
        }
        JQuaternion orientationA = bodyA.Orientation;
        JQuaternion orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position;
        JVector positionB = bodyB.Position;
        if (NarrowPhase.Overlap(shapeA, shapeB, orientationA, orientationB, positionA, positionB))
        {
            pairs.MarkTrigger(ca, cb);
        }
        return false;
    }

    /// <summary>Drops the library's contacts between two colliders, so a pair ignored mid-contact stops pushing at once.</summary>
    private void RemoveContacts(Collider a, Collider b)
    {
        if (a.Entry?.Body is not { } bodyA || b.Entry?.Body is not { } bodyB)
        {
            return;
        }
        Jitter2.Dynamics.RigidBody body = bodyA.MotionType == MotionType.Static ? bodyB : bodyA;
        _scratchArbiters.Clear();
        foreach (Arbiter arbiter in body.Contacts)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            if (shapes.TryGet(data.Key.Key1, out Collider? first) && shapes.TryGet(data.Key.Key2, out Collider? second)
                && ((first == a && second == b) || (first == b && second == a)))
            {
                _scratchArbiters.Add(arbiter);
            }
        }
        foreach (Arbiter arbiter in _scratchArbiters)
        {
            world.Remove(arbiter);
        }
        _scratchArbiters.Clear();
    }
}
