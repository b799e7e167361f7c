using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Physics;

/// <summary>A shape that takes part in physics: solid, or a trigger zone that reports overlaps.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter, stay and exit instead of colliding.</summary>
    public bool isTrigger;
}
