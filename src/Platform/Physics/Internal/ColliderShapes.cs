using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>A physics shape that knows which collider it belongs to, so filters and queries can map back.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex shape placed in its body's frame (the collider's offset, rotation and axis).</summary>
internal sealed class PlacedShape : TransformedShape, IColliderShape
{
    public PlacedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Collider = collider;

    public Collider Collider { get; }

    /// <summary>Offset and rotation within the collider's own object (scaled), kept to re-place the shape when the object moves on its body.</summary>
    public System.Numerics.Vector3 LocalOffset { get; init; }

    public System.Numerics.Quaternion LocalRotation { get; init; } = System.Numerics.Quaternion.Identity;
}

/// <summary>One triangle of a level mesh.</summary>
internal sealed class MeshTriangle : TriangleShape, IColliderShape
{
    public MeshTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}
