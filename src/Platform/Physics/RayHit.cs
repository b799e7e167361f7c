using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Physics;

/// <summary>Where a ray or segment met a collider.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
}

/// <summary>Layer masks: bit n stands for layer n.</summary>
public static class Layers
{
    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>The mask holding only <paramref name="layer"/> (0 to 31).</summary>
    public static int Mask(int layer) => 1 << (layer & 31);

    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
