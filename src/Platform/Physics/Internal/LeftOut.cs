using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Physics.Internal;

internal static class LeftOut
{
    /// <summary>The one log line for a component the physics leaves out of the world.</summary>
    public static void PhysicsProblem(this Log log, Component component, string problem) =>
        log.Error($"Physics: {component.GetType().Name} on \"{component.Object.Path}\" is left out: {problem}");
}
