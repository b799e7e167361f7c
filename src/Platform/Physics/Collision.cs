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
    // Only the first point is read; kept in the object itself, since a shot's hit fills one every step and a
    // list would be two more objects to touch.
    private ContactPoint _first;
    private bool _hasPoint;

    /// <summary>The collider of the receiving side.</summary>
    public Collider Own { get; private set; } = null!;

    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; private set; } = null!;

    /// <summary>The first contact point in world space.</summary>
    public Vector3 Point => _hasPoint ? _first.Point : Vector3.Zero;

    /// <summary>The first contact's normal, a unit vector pointing away from <see cref="Other"/>.</summary>
    public Vector3 Normal => _hasPoint ? _first.Normal : Vector3.Zero;

    /// <summary>Velocity of this side relative to the other at the start of the step, units per second.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider own, Collider other, Vector3 relativeVelocity)
    {
        Own = own;
        Other = other;
        RelativeVelocity = relativeVelocity;
        _hasPoint = false;
    }

    /// <summary>Lets go of both colliders once the events are delivered.</summary>
    internal void Forget()
    {
        Own = null!;
        Other = null!;
    }

    /// <summary>Adds a contact point; the first one added is the one reported.</summary>
    internal void Add(Vector3 point, Vector3 normal)
    {
        if (!_hasPoint)
        {
            _first = new ContactPoint(point, normal);
            _hasPoint = true;
        }
    }
}
