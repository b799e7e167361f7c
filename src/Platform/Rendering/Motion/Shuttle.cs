using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// Sends its object straight ahead along its forward axis and back to where it began, again and again:
/// shots crossing a showcase scene. It moves in its parent's space, so it keeps up with a moving parent.
/// Each return is a jump, so a trail on the object starts afresh.
/// </summary>
public sealed class Shuttle : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 150f;

    /// <summary>World units travelled before going back to the start.</summary>
    public float distance = 300f;

    /// <summary>Seconds of scaled time before the first run.</summary>
    public float delay;

    private Vector3 _start;
    private float _travelled;
    private float _wait;

    protected internal override void OnStart()
    {
        _start = Transform.LocalPosition;
        _wait = delay;
    }

    protected internal override void OnFrame()
    {
        float dt = Engine.Clock.DeltaTime;
        if (_wait > 0f)
        {
            _wait -= dt;
            return;
        }
        float step = speed * dt;
        _travelled += step;
        if (_travelled >= distance)
        {
            _travelled = 0f;
            Transform.LocalPosition = _start;
            return;
        }
        Transform.LocalPosition += Vector3.Transform(Maths.Spatial.Forward, Transform.LocalRotation) * step;
    }
}
