/*
 * Resolves the shape ids in a contact's key to colliders, through a dictionary filled and emptied
 * from each collider's shape list.
 */
using System.Diagnostics.CodeAnalysis;
using Jitter2.Collision.Shapes;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>Which collider each library shape belongs to, by the shape id the library's contacts carry.</summary>
internal sealed class ShapeIndex
{
    private readonly Dictionary<ulong, Collider> _colliderByShape = [];

    public void Add(Collider collider)
    {
        foreach (RigidBodyShape shape in collider.Shapes)
        {
            // Assigning by indexer overwrites, so adding a collider again does not throw.
            _colliderByShape[shape.ShapeId] = collider;
        }
    }

    public void Remove(Collider collider)
    {
        // Walks the list as it is now: shapes taken out of it beforehand would stay mapped.
        foreach (RigidBodyShape shape in collider.Shapes)
        {
            _colliderByShape.Remove(shape.ShapeId);
        }
    }

    public bool TryGet(ulong shapeId, [MaybeNullWhen(false)] out Collider collider) => _colliderByShape.TryGetValue(shapeId, out collider);
}
