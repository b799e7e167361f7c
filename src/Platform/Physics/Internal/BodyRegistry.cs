using System.Numerics;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Colliders and bodies joining and leaving the world: the entries in the order they joined, the colliders
/// waiting for their body, and the bodies to build before the next step or query.
/// </summary>
internal sealed partial class BodyRegistry(BodyBuilder builder, PairTracker pairs, PairFilter filter, Log log)
{
    private readonly List<(Collider Collider, int Ticket)> _waiting = [];
    private readonly List<BodyEntry> _unbuilt = [];
    private readonly List<Collider> _scratchColliders = [];
    // Room for a battle's worth of spares, so letting one go allocates nothing.
    private readonly Stack<BodyEntry> _spareEntries = new(256);
    private int _nextColliderId;
    private int _nextTicket;
    private int _retiredEntries;

    /// <summary>Every entry in the order it joined; retired ones keep their slot until <see cref="CompactEntries"/>.</summary>
    public List<BodyEntry> Entries { get; } = [];

    public void AddCollider(Collider collider)
    {
        EnsureId(collider);
        if (collider.Entry is null && collider.WaitingTicket == 0)
        {
            collider.WaitingTicket = ++_nextTicket;
            _waiting.Add((collider, collider.WaitingTicket));
        }
    }

    /// <summary>Takes a collider out at once; pairs it was in end with an exit on the other side.</summary>
    public void RemoveCollider(Collider collider)
    {
        ReleaseParked(collider);
        // Its place in the waiting list goes stale and is passed over, rather than searched for.
        collider.WaitingTicket = 0;
        BodyEntry? entry = collider.Entry;
        if (entry is null)
        {
            return;
        }
        builder.DetachShapes(collider, entry);
        entry.RemoveCollider(collider);
        entry.ChildColliders.Remove(collider);
        collider.Entry = null;
        if (entry.IsStatic)
        {
            builder.Destroy(entry);
            Retire(entry);
        }
        else if (entry.Body is not null)
        {
            builder.UpdateMass(entry);
        }
    }

    /// <summary>The collider is gone for good: forget the pairs it ignored.</summary>
    public void ForgetCollider(Collider collider)
    {
        RemoveCollider(collider);
        filter.Forget(collider);
    }

    public void AddBody(RigidBody body)
    {
        if (body.Entry is not null)
        {
            return;
        }
        BodyEntry entry = TakeEntry(body);
        body.Entry = entry;
        Entries.Add(entry);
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

    public void RemoveBody(RigidBody body)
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
            builder.DetachShapes(collider, entry);
            collider.Entry = null;
            // Still active: it waits to join whatever holds it next (this body again, a body above, or none).
            if (collider.IsActiveAndEnabled)
            {
                AddCollider(collider);
            }
        }
        _scratchColliders.Clear();
        // Left in the unbuilt list: it is passed over there once it is no longer its body's entry.
        entry.ClearColliders();
        entry.ChildColliders.Clear();
        pairs.DropPairsOfEntry(entry);
        builder.Destroy(entry);
        Retire(entry);
        body.Entry = null;
    }

    private void Retire(BodyEntry entry)
    {
        entry.Retired = true;
        _retiredEntries++;
    }

    /// <summary>
    /// Drops the slots of entries that left since the last step, keeping the others in their order. Those of
    /// bodies are kept for bodies that join later, so a stream of projectiles makes no new entries.
    /// </summary>
    public void CompactEntries()
    {
        if (_retiredEntries == 0)
        {
            return;
        }
        int kept = 0;
        for (int i = 0; i < Entries.Count; i++)
        {
            BodyEntry entry = Entries[i];
            if (!entry.Retired)
            {
                Entries[kept++] = entry;
            }
            else if (!entry.IsStatic)
            {
                _spareEntries.Push(entry);
            }
        }
        Entries.RemoveRange(kept, Entries.Count - kept);
        _retiredEntries = 0;
    }

    /// <summary>
    /// An entry for a joining body: a spare one when there is one. A spare may still sit in the unbuilt list
    /// from its last body; that place is passed over or finds the entry already built.
    /// </summary>
    private BodyEntry TakeEntry(RigidBody body)
    {
        if (_spareEntries.TryPop(out BodyEntry? spare))
        {
            spare.Reuse(body, body.Transform);
            return spare;
        }
        return new BodyEntry(body, body.Transform);
    }

    /// <summary>Joins a waiting collider to its body or as a static one; false while its body is not ready.</summary>
    private bool TryJoin(Collider collider)
    {
        if (!collider.IsActiveAndEnabled)
        {
            return true;
        }
        RigidBody? owner = collider.Object.FindInAncestors<RigidBody>();
        BodyEntry? bodyEntry = null;
        if (owner is not null)
        {
            if (owner.Entry is null || !owner.IsActiveAndEnabled)
            {
                return false;
            }
            bodyEntry = owner.Entry;
        }
        if (collider.Problem(collider.Transform.LossyScale) is { } problem)
        {
            ReleaseParked(collider);
            log.PhysicsProblem(collider, problem);
            return true;
        }
        if (bodyEntry is not null)
        {
            // It now rides a body: what it kept as a static collider is of no use.
            ReleaseParked(collider);
        }
        BodyEntry entry = bodyEntry ?? TakeParked(collider) ?? new BodyEntry(null, collider.Transform);
        entry.AddCollider(collider);
        if (collider.Transform != entry.Source)
        {
            entry.ChildColliders.Add(collider);
        }
        collider.Entry = entry;
        if (entry.IsStatic)
        {
            Entries.Add(entry);
            builder.Build(entry);
        }
        else if (entry.Body is not null)
        {
            builder.AttachShapes(entry, collider);
            builder.UpdateMass(entry);
        }
        return true;
    }

    public void EnsureId(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }
    }

    /// <summary>True while colliders or bodies wait to join the world.</summary>
    public bool HasWaiting => _unbuilt.Count > 0 || _waiting.Count > 0;

    /// <summary>Joins colliders and bodies that became active since the last step, so queries see them at once.</summary>
    public void Join()
    {
        if (_unbuilt.Count > 0)
        {
            // A handler run by a build (an exit) may add more; take them in order.
            for (int i = 0; i < _unbuilt.Count; i++)
            {
                BodyEntry entry = _unbuilt[i];
                if (entry.Owner?.Entry == entry && !entry.IsContinuous && entry.Body is null && !entry.Excluded)
                {
                    builder.Build(entry);
                }
            }
            _unbuilt.Clear();
        }
        if (_waiting.Count == 0)
        {
            return;
        }
        // In the order they were enabled, so the same scene builds the same world.
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            (Collider collider, int ticket) = _waiting[i];
            if (collider.WaitingTicket != ticket)
            {
                continue;
            }
            if (TryJoin(collider))
            {
                collider.WaitingTicket = 0;
            }
            else
            {
                _waiting[kept++] = (collider, ticket);
            }
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }

    /// <summary>
    /// A hash of where every live body is, bit for bit, in the order they joined the world: two runs that
    /// agree on it after a step have not drifted apart, so a replay can name the first step that differs.
    /// </summary>
    public uint PositionChecksum()
    {
        uint hash = 2166136261u;
        for (int i = 0; i < Entries.Count; i++)
        {
            BodyEntry entry = Entries[i];
            if (entry.Retired)
            {
                continue;
            }
            Vector3 p = entry.Source.Position;
            hash = Mix(Mix(Mix(hash, p.X), p.Y), p.Z);
        }
        return hash;
    }

    private static uint Mix(uint hash, float value) => (hash ^ BitConverter.SingleToUInt32Bits(value)) * 16777619u;
}
