using System.Numerics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Hangar;

/// <summary>Spins a shown model about its own up axis: 0.9 degrees per second per unit of <see cref="speed"/>.</summary>
public sealed class RotateSS : Component
{
    private const float DegreesPerSecond = 0.9f;

    /// <summary>Spin rate factor.</summary>
    public float speed = 1f;

    protected override void OnStart()
    {
        // The same shader fix-up as the cockpit models: bind the material to this game's shader of its name.
        if (Get<MeshRenderer>() is not { } renderer)
        {
            return;
        }
        Material own = renderer.material.Copy();
        own.Bind(Engine.Scenery.Shaders.Find(own.shader));
        renderer.material = own;
    }

    protected override void OnFrame() =>
        Transform.Rotate(Vector3.UnitY, speed * Engine.Clock.DeltaTime * DegreesPerSecond, Space.Self);
}
