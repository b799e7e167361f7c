using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>A physics shape that knows which collider it belongs to, so filters and queries can map back.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal static class ColliderShapes
{
    /// <summary>The collider of a tree entry, or null; sealed-type tests, since filters and sweeps ask for every candidate.</summary>
    public static Collider? Of(Jitter2.Collision.IDynamicTreeProxy? proxy) =>
        proxy is MeshTriangle triangle ? triangle.Collider : (proxy as PlacedShape)?.Collider;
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
    /// <summary>How far past its edges, as a fraction of the triangle, a ray still counts as hitting it.</summary>
    private const float EdgeTolerance = 1e-5f;

    public MeshTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }

    /// <summary>
    /// Front faces only, like the library's test, but a ray along an edge shared by two triangles hits one of
    /// them: the library's test misses both there, so a shot at the centre of a box face went straight through.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        TriangleMesh.Triangle triangle = Mesh.Indices[Index];
        JVector a = Mesh.Vertices[triangle.IndexA];
        JVector e1 = Mesh.Vertices[triangle.IndexB] - a;
        JVector e2 = Mesh.Vertices[triangle.IndexC] - a;
        JVector p = JVector.Cross(direction, e2);
        // Positive for a ray meeting the front face (its normal e1 × e2 against the ray).
        float det = JVector.Dot(e1, p);
        if (!(det > 1e-12f))
        {
            return false;
        }
        float inverse = 1f / det;
        JVector toOrigin = origin - a;
        float u = JVector.Dot(toOrigin, p) * inverse;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance)
        {
            return false;
        }
        JVector q = JVector.Cross(toOrigin, e1);
        float v = JVector.Dot(direction, q) * inverse;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance)
        {
            return false;
        }
        float t = JVector.Dot(e2, q) * inverse;
        if (t < 0f)
        {
            return false;
        }
        lambda = t;
        normal = JVector.Normalize(JVector.Cross(e1, e2));
        return true;
    }
}
