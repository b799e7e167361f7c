using System.Numerics;
using Tiltstrike.Platform.Physics.Internal;

namespace Tiltstrike.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A hash of where every live body is, bit for bit, in the order they joined the world: two runs that
    /// agree on it after a step have not drifted apart, so a replay can name the first step that differs.
    /// </summary>
    public uint PositionChecksum()
    {
        uint hash = 2166136261u;
        for (int i = 0; i < _entries.Count; i++)
        {
            BodyEntry entry = _entries[i];
            if (entry.Retired)
            {
                continue;
            }
            Vector3 p = entry.Source.Position;
            hash = Mix(Mix(Mix(hash, p.X), p.Y), p.Z);
        }
        return hash;
    }

    private static uint Mix(uint hash, float value) => (hash ^ BitConverter.SingleToUInt32Bits(value)) * 16777619u;
}
