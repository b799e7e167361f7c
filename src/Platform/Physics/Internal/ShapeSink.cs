using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Turns a collider's shape, given in its object's own frame, into library shapes in its body's frame:
/// the object's scale, then its pose relative to the body.
/// </summary>
internal sealed class ShapeSink
{
    private Collider _collider = null!;

    /// <summary>Meshes of named primitives, shared by every collider this sink builds.</summary>
    public PrimitiveMeshCache Primitives { get; } = new();

    /// <summary>World scale of the collider's object.</summary>
    public Vector3 Scale { get; private set; }

    /// <summary>True when the collider rides a dynamic or kinematic body.</summary>
    public bool OnMovingBody { get; private set; }

    public void Begin(Collider collider, bool onMovingBody)
    {
        _collider = collider;
        Scale = collider.Transform.LossyScale;
        OnMovingBody = onMovingBody;
    }

    public void AddConvex(RigidBodyShape shape, Vector3 localOffset, Quaternion localRotation)
    {
        Vector3 offset = _collider.RelativePosition + Vector3.Transform(localOffset * Scale, _collider.RelativeRotation);
        Quaternion rotation = _collider.RelativeRotation * localRotation;
        var placed = new PlacedShape(_collider, shape, JitterMath.ToJ(offset), JitterMath.ToMatrix(rotation))
        {
            LocalOffset = localOffset * Scale,
            LocalRotation = localRotation,
        };
        _collider.Shapes.Add(placed);
    }

    public void AddHull(Vector3[] points, Vector3 center, Vector3 size)
    {
        var cloud = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            cloud[i] = JitterMath.ToJ((points[i] * size + center) * Scale);
        }
        AddConvex(new PointCloudShape(cloud), Vector3.Zero, Quaternion.Identity);
    }

    public void AddMesh(Vector3[] vertices, int[] indices, Vector3 center, Vector3 size, bool inward)
    {
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 local = (vertices[i] * size + center) * Scale;
            placed[i] = JitterMath.ToJ(_collider.RelativePosition + Vector3.Transform(local, _collider.RelativeRotation));
        }
        int[] order = indices;
        // A negative scale on an odd number of axes mirrors the mesh and would turn its faces inside out.
        bool mirrored = Scale.X * Scale.Y * Scale.Z * size.X * size.Y * size.Z < 0f;
        if (inward != mirrored)
        {
            order = (int[])indices.Clone();
            for (int i = 0; i < order.Length; i += 3)
            {
                (order[i + 1], order[i + 2]) = (order[i + 2], order[i + 1]);
            }
        }
        var mesh = new TriangleMesh(placed, order, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++)
        {
            _collider.Shapes.Add(new MeshTriangle(_collider, mesh, i));
        }
    }
}
