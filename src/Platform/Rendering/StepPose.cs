using System.Numerics;

namespace Tiltstrike.Platform.Rendering;

/// <summary>A transform's world pose at the last two physics steps, for drawing between them.</summary>
internal struct StepPose
{
    /// <summary>The step whose pose <see cref="Position"/> holds; 0 before the first capture.</summary>
    public long Step;

    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 Position;
    public Quaternion Rotation;
}
