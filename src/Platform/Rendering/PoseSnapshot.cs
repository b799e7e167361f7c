using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// What the simulation publishes for drawing: after every physics step, the world pose of each drawn thing
/// (meshes, cameras, trails, particle emitters) together with its pose one step earlier. Drawing reads poses
/// between the two by <see cref="Alpha"/>, how far the frame has got toward the next step, so motion is
/// smooth at any frame rate while the simulation keeps its fixed step. Headless runs publish the same.
/// </summary>
public sealed class PoseSnapshot
{
    /// <summary>A move longer than this in one step is a jump (a respawn, a reused object): it is not drawn as a sweep.</summary>
    public const float MaxStepTravel = 150f;

    private readonly Scenery _scenery;
    private readonly List<Transform> _followed = [];
    private long _step;

    internal PoseSnapshot(Scenery scenery) => _scenery = scenery;

    /// <summary>How far this frame lies between the last step and the next, from 0 to 1.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>The pose <paramref name="transform"/> is drawn at this frame: between its last two step poses, or live when it has none.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseOf(Transform transform)
    {
        ref readonly StepPose pose = ref transform.StepPose;
        if (pose.Step != _step || _step == 0)
        {
            return (transform.Position, transform.Rotation);
        }
        return (Vector3.Lerp(pose.PreviousPosition, pose.Position, Alpha), Quaternion.Slerp(pose.PreviousRotation, pose.Rotation, Alpha));
    }

    public Vector3 PositionOf(Transform transform) => PoseOf(transform).Position;

    /// <summary>Also keeps the step poses of a transform that draws nothing itself (a ship whose HUD marks follow it), until its object is removed.</summary>
    public void Follow(Transform transform)
    {
        if (!_followed.Contains(transform))
        {
            _followed.Add(transform);
        }
    }

    /// <summary>Records the poses after physics step <paramref name="step"/>.</summary>
    internal void Capture(long step)
    {
        _step = step;
        _followed.RemoveAll(static t => t.Object.IsRemoved);
        for (int i = 0; i < _followed.Count; i++)
        {
            Capture(_followed[i]);
        }
        CaptureAll(_scenery.Meshes.Items);
        CaptureAll(_scenery.Cameras.Items);
        CaptureAll(_scenery.Trails.Items);
        CaptureAll(_scenery.Particles.Items);
    }

    /// <summary>Sets how far the frame being drawn lies past the last step, as a fraction of a step.</summary>
    internal void SetAlpha(double accumulator, float fixedStep) =>
        Alpha = fixedStep > 0f ? (float)Math.Clamp(accumulator / fixedStep, 0.0, 1.0) : 1f;

    private void CaptureAll<T>(IReadOnlyList<T> components) where T : Component
    {
        for (int i = 0; i < components.Count; i++)
        {
            Capture(components[i].Transform);
        }
    }

    private void Capture(Transform transform)
    {
        ref StepPose pose = ref transform.StepPose;
        if (pose.Step == _step)
        {
            return;
        }
        Vector3 position = transform.Position;
        Quaternion rotation = transform.Rotation;
        bool continues = pose.Step == _step - 1 && Vector3.DistanceSquared(pose.Position, position) <= MaxStepTravel * MaxStepTravel;
        pose.PreviousPosition = continues ? pose.Position : position;
        pose.PreviousRotation = continues ? pose.Rotation : rotation;
        pose.Position = position;
        pose.Rotation = rotation;
        pose.Step = _step;
    }
}
