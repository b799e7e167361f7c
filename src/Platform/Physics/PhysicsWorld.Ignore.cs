using Jitter2.Dynamics;
using Tiltstrike.Platform.Physics.Internal;

namespace Tiltstrike.Platform.Physics;

// Pairs of colliders that pass through each other without events.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<ulong> _ignored = [];
    private readonly List<Arbiter> _scratchArbiters = [];

    /// <summary>
    /// Makes two colliders pass through each other with no collision or trigger events (or undoes it). Works
    /// before either has joined the world, e.g. right after spawning; a contact or overlap in progress ends
    /// silently.
    /// </summary>
    public void IgnorePair(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
        {
            return;
        }
        EnsureId(a);
        EnsureId(b);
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
        _pairs.Forget(key);
        RemoveContacts(a, b);
    }

    /// <summary>True when the pair was told to ignore each other.</summary>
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
            if (_shapes.TryGet(data.Key.Key1, out Collider? first) && _shapes.TryGet(data.Key.Key2, out Collider? second)
                && ((first == a && second == b) || (first == b && second == a)))
            {
                _scratchArbiters.Add(arbiter);
            }
        }
        foreach (Arbiter arbiter in _scratchArbiters)
        {
            _world.Remove(arbiter);
        }
        _scratchArbiters.Clear();
    }

    private void ForgetIgnored(Collider collider)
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
}
