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

    public void Send(SceneObject target, string message, bool requireReceiver)
    {
        if (Deliver(target, message) == 0 && requireReceiver)
        {
            NoReceiver(target, message);
        }
    }

    public void Send<TArg>(SceneObject target, string message, TArg argument, bool requireReceiver)
    {
        if (Deliver(target, message, argument) == 0 && requireReceiver)
        {
            NoReceiver(target, message);
        }
    }

    public void SendUpward<TArg>(SceneObject target, string message, TArg argument, bool requireReceiver)
    {
        int received = 0;
        for (SceneObject? current = target; current is not null; current = current.Parent)
        {
            received += Deliver(current, message, argument);
        }
        if (received == 0 && requireReceiver)
        {
            NoReceiver(target, message);
        }
    }

    public void SendUpward(SceneObject target, string message, bool requireReceiver)
    {
        int received = 0;
        for (SceneObject? current = target; current is not null; current = current.Parent)
        {
            received += Deliver(current, message);
        }
        if (received == 0 && requireReceiver)
        {
            NoReceiver(target, message);
        }
    }

    private int Deliver(SceneObject target, string message)
    {
        if (!target.ActiveInHierarchy)
        {
            return 0;
        }
        int received = 0;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component.State is ComponentState.Removed || Operations.FindNoArgument(component.GetType(), message) is not { } call)
            {
                continue;
            }
            received++;
            Run(component, message, call);
        }
        return received;
    }

    private int Deliver<TArg>(SceneObject target, string message, TArg argument)
    {
        if (!target.ActiveInHierarchy)
        {
            return 0;
        }
        int received = 0;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component.State is ComponentState.Removed || Operations.FindWith<TArg>(component.GetType(), message) is not { } call)
            {
                continue;
            }
            received++;
            try
            {
                call(component, argument);
            }
            catch (Exception error)
            {
                Failed(component, message, error);
            }
        }
        return received;
    }

    private void Run(Component component, string message, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception error)
        {
            Failed(component, message, error);
        }
    }

    private void Failed(Component component, string message, Exception error) =>
        _log.Error($"Message \"{message}\" to {component.GetType().Name} on \"{component.Object.Path}\" failed: {error.GetType().Name}: {error.Message}");

    private void NoReceiver(SceneObject target, string message) =>
        _log.Error($"Message \"{message}\" sent to \"{target.Path}\" has no receiver");
}
