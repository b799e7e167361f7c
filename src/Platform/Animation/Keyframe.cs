using System.Numerics;

namespace Tiltstrike.Platform.Animation;

/// <summary>
/// One pose of a clip: at <see cref="time"/> seconds into the clip the object sits at <see cref="position"/>
/// with <see cref="rotation"/> (Euler angles in degrees), both relative to its parent.
/// </summary>
public struct Keyframe
{
    public float time;
    public Vector3 position;
    public Vector3 rotation;

    public Keyframe(float time, Vector3 position, Vector3 rotation)
    {
        this.time = time;
        this.position = position;
        this.rotation = rotation;
    }
}
