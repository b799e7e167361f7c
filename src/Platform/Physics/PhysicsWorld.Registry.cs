using Tiltstrike.Platform.Physics.Internal;

namespace Tiltstrike.Platform.Physics;

// Colliders and bodies joining and leaving the world.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _scratchColliders = [];

    internal void AddCollider(Collider collider)
    {
        EnsureId(collider);
        if (collider.Entry is null && collider.WaitingTicket == 0)
        {
            collider.WaitingTicket = ++_nextTicket;
            _waiting.Add((collider, collider.WaitingTicket));
        }
    }

    /// <summary>Takes a collider out at once; pairs it was in end with an exit on the other side.</summary>
    internal void RemoveCollider(Collider collider)
    {
        // Its place in the waiting list goes stale and is passed over, rather than searched for.
        collider.WaitingTicket = 0;
        BodyEntry? entry = collider.Entry;
        if (entry is null)
        {
            return;
        }
        _builder.DetachShapes(collider, entry);
        entry.Colliders.Remove(collider);
        entry.ChildColliders.Remove(collider);
        collider.Entry = null;
        if (entry.IsStatic)
        {
            _builder.Destroy(entry);
            Retire(entry);
        }
        else if (entry.Body is not null)
        {
            _builder.UpdateMass(entry);
        }
    }

    /// <summary>The collider is gone for good: forget the pairs it ignored.</summary>
    internal void ForgetCollider(Collider collider)
    {
        RemoveCollider(collider);
        _filter.Forget(collider);
    }

    internal void AddBody(RigidBody body)
    {
        if (body.Entry is not null)
        {
            return;
        }
        var entry = new BodyEntry(body, body.Transform);
        body.Entry = entry;
        _entries.Add(entry);
        // Colliders below that joined something else (static, or a body higher up) now belong to this body.
        _scratchColliders.Clear();
        body.Object.FindAllInChildren(_scratchColliders);
        foreach (Collider collider in _scratchColliders)
        {
            if (collider.Entry is not null && collider.Entry != entry && collider.Object.FindInAncestors<RigidBody>() == body)
            {
                RemoveCollider(collider);
                AddCollider(collider);
            }
        }
        _scratchColliders.Clear();
        // Built at the next step or query, so fields set right after attaching (continuous, kinematic) count.
        _unbuilt.Add(entry);
    }

    internal void RemoveBody(RigidBody body)
    {
        BodyEntry? entry = body.Entry;
        if (entry is null)
        {
            return;
        }
        _scratchColliders.Clear();
        _scratchColliders.AddRange(entry.Colliders);
        foreach (Collider collider in _scratchColliders)
        {
            _builder.DetachShapes(collider, entry);
            collider.Entry = null;
            // Still active: it waits to join whatever holds it next (this body again, a body above, or none).
            if (collider.IsActiveAndEnabled)
            {
                AddCollider(collider);
            }
        }
        _scratchColliders.Clear();
        // Left in the unbuilt list: it is passed over there once it is no longer its body's entry.
        entry.Colliders.Clear();
        entry.ChildColliders.Clear();
        _pairs.DropPairsOfEntry(entry);
        _builder.Destroy(entry);
        Retire(entry);
        body.Entry = null;
    }

    private void Retire(BodyEntry entry)
    {
        entry.Retired = true;
        _retiredEntries++;
    }

    /// <summary>Drops the slots of entries that left since the last step, keeping the others in their order.</summary>
    private void CompactEntries()
    {
        if (_retiredEntries == 0)
        {
            return;
        }
        _entries.RemoveAll(static e => e.Retired);
        _retiredEntries = 0;
    }

    /// <summary>Joins a waiting collider to its body or as a static one; false while its body is not ready.</summary>
    private bool TryJoin(Collider collider)
    {
        if (!collider.IsActiveAndEnabled)
        {
            return true;
        }
        RigidBody? owner = collider.Object.FindInAncestors<RigidBody>();
        BodyEntry entry;
        if (owner is not null)
        {
            if (owner.Entry is null || !owner.IsActiveAndEnabled)
            {
                return false;
            }
            entry = owner.Entry;
        }
        else
        {
            entry = new BodyEntry(null, collider.Transform);
        }
        if (collider.Problem(collider.Transform.LossyScale) is { } problem)
        {
            _log.PhysicsProblem(collider, problem);
            return true;
        }
        entry.Colliders.Add(collider);
        if (collider.Transform != entry.Source)
        {
            entry.ChildColliders.Add(collider);
        }
        collider.Entry = entry;
        if (entry.IsStatic)
        {
            _entries.Add(entry);
            _builder.Build(entry);
        }
        else if (entry.Body is not null)
        {
            _builder.AttachShapes(entry, collider);
            _builder.UpdateMass(entry);
        }
        return true;
    }

    private void EnsureId(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }
    }
}
