using System.Numerics;

namespace Tiltstrike.Platform.Physics;

/// <summary>One point where two colliders touch, with the normal pointing away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>A solid collision as one side sees it.</summary>
public sealed class Collision
{
    public Collision(Collider own, Collider other, IReadOnlyList<ContactPoint> contacts)
    {
        Own = own;
        Other = other;
        Contacts = contacts;
    }

    public Collider Own { get; }

    public Collider Other { get; }

    public IReadOnlyList<ContactPoint> Contacts { get; }
}
