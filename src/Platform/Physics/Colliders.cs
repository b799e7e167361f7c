using System.Numerics;
using Jitter2.Collision.Shapes;
using Tiltstrike.Platform.Physics.Internal;

namespace Tiltstrike.Platform.Physics;

/// <summary>The axis a capsule's length runs along, in its object's own axes.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}

/// <summary>A box; <see cref="size"/> is the full extent along each of the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override string? Problem(Vector3 scale) =>
        // A negative scale mirrors the box, as it does a sphere or a capsule; only its size must be positive.
        Positive(size) && Positive(Vector3.Abs(size * scale)) ? null : $"box size ({size.X}, {size.Y}, {size.Z}) at scale ({scale.X}, {scale.Y}, {scale.Z}) must be positive and finite";

    internal override void Build(ShapeSink sink)
    {
        Vector3 s = Vector3.Abs(size * sink.Scale);
        sink.AddConvex(new BoxShape(s.X, s.Y, s.Z), center, Quaternion.Identity);
    }

    internal override ShapeFields? Fields(Vector3 scale) => new(scale, center, size, 0f, 0f, Axis.Y);
}

/// <summary>A sphere of <see cref="radius"/> units, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override string? Problem(Vector3 scale) =>
        Positive(radius * Largest(scale)) ? null : $"sphere radius {radius} at scale ({scale.X}, {scale.Y}, {scale.Z}) must be positive and finite";

    internal override void Build(ShapeSink sink) =>
        sink.AddConvex(new SphereShape(radius * Largest(sink.Scale)), center, Quaternion.Identity);

    internal override ShapeFields? Fields(Vector3 scale) => new(scale, center, Vector3.Zero, radius, 0f, Axis.Y);
}

/// <summary>A capsule: <see cref="height"/> is the full length, caps included, along <see cref="axis"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;

    public float height = 2f;

    public Axis axis = Axis.Y;

    internal override string? Problem(Vector3 scale) =>
        Positive(radius * Largest(scale)) && float.IsFinite(height) && height >= 0f
            ? null
            : $"capsule radius {radius} and height {height} must be positive and finite";

    internal override void Build(ShapeSink sink)
    {
        float along = axis switch { Axis.X => sink.Scale.X, Axis.Z => sink.Scale.Z, _ => sink.Scale.Y };
        float r = radius * Largest(sink.Scale);
        float length = MathF.Max(0f, height * MathF.Abs(along) - 2f * r);
        // The library's capsule runs along Y; turn it onto the chosen axis.
        Quaternion turn = axis switch
        {
            Axis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            Axis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        sink.AddConvex(new CapsuleShape(r, length), center, turn);
    }

    internal override ShapeFields? Fields(Vector3 scale) => new(scale, center, Vector3.Zero, radius, height, axis);
}
