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

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    public static bool IsFinite(JQuaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A key for an unordered pair of ids.</summary>
    public static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
