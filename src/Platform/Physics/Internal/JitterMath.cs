using System.Numerics;
using Jitter2.LinearMath;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>Conversions between the engine's vectors and the physics library's, and finiteness checks.</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQuaternion(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));

    // x - x is 0 for every finite x and NaN for an infinity or a NaN, so each check is one vector subtraction
    // and one comparison: they run for every body on every step.
    public static bool IsFinite(Vector3 v) => v - v == Vector3.Zero;

    public static bool IsFinite(JVector v) => IsFinite(ToVector(v));

    public static bool IsFinite(Quaternion q) => IsFinite(q.AsVector4()) && q.LengthSquared() > 1e-12f;

    public static bool IsFinite(JQuaternion q) => IsFinite(ToQuaternion(q).AsVector4());

    private static bool IsFinite(Vector4 v) => v - v == Vector4.Zero;

    /// <summary>A key for an unordered pair of ids.</summary>
    public static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
