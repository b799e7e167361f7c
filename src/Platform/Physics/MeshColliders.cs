using System.Numerics;
using Tiltstrike.Platform.Geometry;
using Tiltstrike.Platform.Physics.Internal;

namespace Tiltstrike.Platform.Physics;

/// <summary>
/// A convex hull around <see cref="points"/>, or around the primitive named by <see cref="shape"/> (see
/// <see cref="PrimitiveMeshes"/>) stretched to <see cref="size"/>.
/// </summary>
public sealed class HullCollider : Collider
{
    public Vector3[] points = [];

    /// <summary>A primitive name; when set, <see cref="points"/> is not used.</summary>
    public string? shape;

    public Vector3 size = Vector3.One;

    /// <summary>The subdivision of <see cref="shape"/> (see <see cref="PrimitiveMeshes"/>); the default is the drawn one.</summary>
    public int segments = PrimitiveShapes.DrawnSides;

    internal override string? Problem(Vector3 scale) => MeshSource.Problem(points, null, shape, segments, size * scale, needsIndices: false);

    internal override void Build(ShapeSink sink) =>
        sink.AddHull(string.IsNullOrEmpty(shape) ? points : sink.Primitives.Get(shape, segments).Vertices, center, size);
}

/// <summary>
/// A triangle mesh for level geometry: <see cref="vertices"/> and <see cref="indices"/> (three per triangle,
/// front faces wound so (b − a) × (c − a) points out of the surface), or the primitive named by
/// <see cref="shape"/> stretched to <see cref="size"/>. Exact on static geometry; on a moving body it is
/// simulated as the convex hull of its vertices, since a body cannot carry a hollow mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] vertices = [];

    public int[] indices = [];

    /// <summary>A primitive name; when set, <see cref="vertices"/> and <see cref="indices"/> are not used.</summary>
    public string? shape;

    public Vector3 size = Vector3.One;

    /// <summary>The subdivision of <see cref="shape"/> (see <see cref="PrimitiveMeshes"/>); the default is the drawn one.</summary>
    public int segments = PrimitiveShapes.DrawnSides;

    /// <summary>Turns every face around, for the inside of a tunnel or room.</summary>
    public bool inward;

    internal override string? Problem(Vector3 scale) => MeshSource.Problem(vertices, indices, shape, segments, size * scale, needsIndices: true);

    internal override void Build(ShapeSink sink)
    {
        (Vector3[] v, int[] t) = string.IsNullOrEmpty(shape) ? (vertices, indices) : sink.Primitives.Get(shape, segments);
        if (sink.OnMovingBody)
        {
            sink.AddHull(v, center, size);
        }
        else
        {
            sink.AddMesh(v, t, center, size, inward);
        }
    }
}

/// <summary>Checks authored vertex data or a primitive name.</summary>
internal static class MeshSource
{
    public static string? Problem(Vector3[]? points, int[]? indices, string? shape, int segments, Vector3 scale, bool needsIndices)
    {
        if (!JitterMath.IsFinite(scale) || scale.X == 0f || scale.Y == 0f || scale.Z == 0f)
        {
            return $"size/scale ({scale.X}, {scale.Y}, {scale.Z}) must be finite and non-zero";
        }
        if (!string.IsNullOrEmpty(shape))
        {
            return PrimitiveMeshes.Problem(shape, segments);
        }
        if (points is null || points.Length < (needsIndices ? 3 : 4))
        {
            return needsIndices ? "a mesh needs at least three vertices" : "a hull needs at least four points";
        }
        foreach (Vector3 p in points)
        {
            if (!JitterMath.IsFinite(p))
            {
                return "a vertex is not finite";
            }
        }
        if (!needsIndices)
        {
            return null;
        }
        if (indices is null || indices.Length == 0 || indices.Length % 3 != 0)
        {
            return "indices must be three per triangle";
        }
        foreach (int i in indices)
        {
            if (i < 0 || i >= points.Length)
            {
                return $"index {i} is outside the {points.Length} vertices";
            }
        }
        return null;
    }
}
