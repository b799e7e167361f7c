using System.Collections.Concurrent;
using System.Reflection;

namespace Tiltstrike.Platform.Scenes;

/// <summary>Which hooks a component type overrides, so the frame loop only calls components that do work.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,

    /// <summary>Any trigger or collision hook, so event delivery passes over components that ignore contacts.</summary>
    Contact = 8,
}

internal static class HookInspector
{
    // Type metadata only: filled once per type and never changed, so it is safe to share across engines.
    private static readonly ConcurrentDictionary<Type, HookSet> s_byType = new();

    public static HookSet Of(Type type) => s_byType.GetOrAdd(type, Inspect);

    private static HookSet Inspect(Type type)
    {
        HookSet hooks = HookSet.None;
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            hooks |= HookSet.Frame;
        }
        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            hooks |= HookSet.PhysicsStep;
        }
        if (Overrides(type, nameof(Component.OnLateFrame)))
        {
            hooks |= HookSet.LateFrame;
        }
        Type[] trigger = [typeof(Physics.Collider)];
        if (Overrides(type, nameof(Component.OnTriggerEntered), trigger)
            || Overrides(type, nameof(Component.OnTriggerStaying), trigger)
            || Overrides(type, nameof(Component.OnTriggerExited), trigger)
            || Overrides(type, nameof(Component.OnCollided), [typeof(Physics.Collision)]))
        {
            hooks |= HookSet.Contact;
        }
        return hooks;
    }

    private static bool Overrides(Type type, string hook, Type[]? parameters = null)
    {
        MethodInfo? method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters ?? Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
