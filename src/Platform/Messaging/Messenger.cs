/*
 * Delivers named messages to the components of scene objects synchronously, on the caller's stack.
 * The send methods differ only in argument and direction and meet in Dispatch, which walks the
 * objects and totals the receivers Deliver reports. Deliver gets a delegate from OperationCache
 * for each component's type, the message name and the argument's static type, then calls it.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Messaging;

/// <summary>
/// Named messages: the operation of that name is called on every component of the target object (and, sent
/// upward, of each ancestor). A message that must be received and is not writes an error line.
/// </summary>
internal sealed class Messenger
{
    private readonly Log _log;

    public Messenger(Log log, OperationCache operations)
    {
        _log = log;
        Operations = operations;
    }

    public OperationCache Operations { get; }

    /// <summary>
    /// With NoArgument as the type argument, the lookup matches only parameterless operations.
    /// </summary>
    public void Send(SceneObject target, string message, bool requireReceiver) =>
        Dispatch(target, message, default(NoArgument), upward: false, requireReceiver);

    public void Send<TArg>(SceneObject target, string message, TArg argument, bool requireReceiver) =>
        Dispatch(target, message, argument, upward: false, requireReceiver);

    public void SendUpward(SceneObject target, string message, bool requireReceiver) =>
        Dispatch(target, message, default(NoArgument), upward: true, requireReceiver);

    public void SendUpward<TArg>(SceneObject target, string message, TArg argument, bool requireReceiver) =>
        Dispatch(target, message, argument, upward: true, requireReceiver);

    private void Dispatch<TArg>(SceneObject target, string message, TArg argument, bool upward, bool requireReceiver)
    {
        int received = 0;
        // Parent is read after delivery, so a receiver that reparents the object changes the rest
        // of an upward walk.
        for (SceneObject? current = target; current is not null; current = upward ? current.Parent : null)
        {
            received += Deliver(current, message, argument);
        }
        if (received == 0 && requireReceiver)
        {
            _log.Error($"Message \"{message}\" sent to \"{target.Path}\" has no receiver");
        }
    }

    private int Deliver<TArg>(SceneObject target, string message, TArg argument)
    {
        // An inactive object adds no receivers, yet an upward walk still continues to its parent.
        if (!target.ActiveInHierarchy)
        {
            return 0;
        }
        int received = 0;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            // State is read just before each call, so a component that an earlier receiver got
            // marked Removed is skipped.
            if (component.State is ComponentState.Removed || Operations.FindWith<TArg>(component.GetType(), message) is not { } call)
            {
                continue;
            }
            // Counted before the call, so a receiver that throws still satisfies requireReceiver:
            // two matches, one throwing, give 2.
            received++;
            try
            {
                call(component, argument);
            }
            catch (Exception error)
            {
                _log.Error($"Message \"{message}\" to {component.GetType().Name} on \"{component.Object.Path}\" failed: {error.GetType().Name}: {error.Message}");
            }
        }
        return received;
    }
}
