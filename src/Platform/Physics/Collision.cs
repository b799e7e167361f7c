using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Physics;

/// <summary>One point where two colliders touch, with the normal pointing away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A solid collision as one side sees it. The physics reuses these objects: read what you need inside
/// <see cref="Component.OnCollided"/> and do not keep the object.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    /// <summary>The collider of the receiving side.</summary>
    public Collider Own { get; private set; } = null!;

    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; private set; } = null!;

    /// <summary>The first contact point in world space.</summary>
    public Vector3 Point => _contacts.Count > 0 ? _contacts[0].Point : Vector3.Zero;

    /// <summary>The first contact's normal, a unit vector pointing away from <see cref="Other"/>.</summary>
    public Vector3 Normal => _contacts.Count > 0 ? _contacts[0].Normal : Vector3.Zero;

    /// <summary>Velocity of this side relative to the other at the start of the step, units per second.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider own, Collider other, Vector3 relativeVelocity)
    {
        Own = own;
        Other = other;
        RelativeVelocity = relativeVelocity;
        _contacts.Clear();
    }

    internal void Add(Vector3 point, Vector3 normal) => _contacts.Add(new ContactPoint(point, normal));
}
