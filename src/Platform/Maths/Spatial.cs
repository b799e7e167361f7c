using System.Numerics;

namespace Tiltstrike.Platform.Maths;

/// <summary>
/// The world's axis conventions and the interpolation helpers the game relies on.
/// The world is left-handed as seen through a camera: +X right, +Y up, +Z forward.
/// Angles are degrees; interpolation parameters are clamped to [0, 1].
/// </summary>
public static class Spatial
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Up = Vector3.UnitY;

    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (any length but zero).</summary>
    public static Quaternion AxisAngle(Vector3 axis, float degrees)
    {
        float length = axis.Length();
        if (length < 1e-12f || !float.IsFinite(length))
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(axis / length, degrees * DegToRad);
    }

    /// <summary>Rotation from Euler angles in degrees, applied about Z, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    /// <summary>Euler angles in degrees, each in [0, 360), in the order <see cref="FromEuler"/> reads them.</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        Vector3 forward = Vector3.Transform(Forward, rotation);
        Vector3 right = Vector3.Transform(Right, rotation);
        Vector3 up = Vector3.Transform(Up, rotation);
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float yaw;
        float roll;
        if (MathF.Abs(forward.Y) < 0.99999f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll share one axis, so all of it goes to yaw.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }
        return new Vector3(WrapDegrees(pitch * RadToDeg), WrapDegrees(yaw * RadToDeg), WrapDegrees(roll * RadToDeg));
    }

    /// <summary>An angle in degrees wrapped into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>
    /// The rotation whose forward axis points along <paramref name="direction"/> and whose up axis is
    /// as close to <paramref name="up"/> as possible. A zero direction gives the identity.
    /// </summary>
    public static Quaternion Look(Vector3 direction, Vector3 up)
    {
        float length = direction.Length();
        if (length < 1e-12f || !float.IsFinite(length))
        {
            return Quaternion.Identity;
        }
        Vector3 forward = direction / length;
        Vector3 right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f)
        {
            // Up is parallel to the direction: any perpendicular will do, pick a stable one.
            right = Vector3.Cross(MathF.Abs(forward.Y) < 0.9f ? Up : Forward, forward);
        }
        right = Vector3.Normalize(right);
        Vector3 trueUp = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion Look(Vector3 direction) => Look(direction, Up);

    /// <summary>Angle in degrees between two directions, in [0, 180].</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        float cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * RadToDeg;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
