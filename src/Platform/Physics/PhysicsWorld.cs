namespace Tiltstrike.Platform.Physics;

/// <summary>The rigid-body world the frame loop steps at the fixed rate.</summary>
public sealed class PhysicsWorld
{
    internal void Step(float seconds)
    {
        _ = seconds;
    }

    internal void DeliverEvents()
    {
    }
}
