namespace Tiltstrike.Platform.Physics;

// Pairs of colliders that pass through each other without events.
public sealed partial class PhysicsWorld
{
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
        _registry.EnsureId(a);
        _registry.EnsureId(b);
        _filter.SetIgnored(a, b, ignore);
    }

    /// <summary>True when the pair was told to ignore each other.</summary>
    public bool IsIgnored(Collider a, Collider b) => _filter.IsIgnored(a, b);
}
