namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>Static colliders switched off and on again: what they keep while off, and taking it up again.</summary>
internal sealed partial class BodyRegistry
{
    /// <summary>
    /// Switched off: taken out as by <see cref="RemoveCollider"/>, except that a static collider on its own keeps
    /// its entry, its library body and its shapes, out of play, so that switching it on again (a target that
    /// comes back) makes nothing new in the middle of a level.
    /// </summary>
    public void DisableCollider(Collider collider)
    {
        if (collider.Entry is not { IsStatic: true, Body: not null, Excluded: false } entry || entry.Colliders.Count != 1
            || collider.Fields(collider.Transform.LossyScale) is null)
        {
            RemoveCollider(collider);
            return;
        }
        collider.WaitingTicket = 0;
        builder.Park(collider, entry);
        entry.ClearColliders();
        collider.Entry = null;
        collider.Parked = entry;
        Retire(entry);
    }

    /// <summary>The kept entry of a switched-off collider that will not join as it was: its body leaves the world.</summary>
    private void ReleaseParked(Collider collider)
    {
        if (collider.Parked is not { } parked)
        {
            return;
        }
        collider.Parked = null;
        collider.ShapesKept = false;
        collider.Shapes.Clear();
        builder.Destroy(parked);
    }

    /// <summary>The entry a switched-off static collider kept, made ready to join again with its library body; null if none.</summary>
    private BodyEntry? TakeParked(Collider collider)
    {
        if (collider.Parked is not { } parked)
        {
            return null;
        }
        if (_retiredEntries > 0 && Entries.Contains(parked))
        {
            // Switched off and on again before a step dropped its slot: a new entry, so the order stays as it was.
            ReleaseParked(collider);
            return null;
        }
        collider.Parked = null;
        Jitter2.Dynamics.RigidBody? body = parked.Body;
        parked.Reuse(null, collider.Transform);
        parked.Body = body;
        return parked;
    }
}
