using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>Turns its object steadily about an axis of its own: turrets scanning, stations and rocks turning.</summary>
public sealed class Spinner : Component
{
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Degrees per second of scaled time.</summary>
    public float speed = 20f;

    protected internal override void OnFrame() => Transform.Rotate(axis, speed * Engine.Clock.DeltaTime, Space.Self);
}
