using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// Runs the component lifecycle and keeps the lists the frame loop walks. Lists only grow at the end of a
/// pass and shrink at the end of the frame, so walking them allocates nothing.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly Log _log;
    private readonly List<Component> _awaitingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<Component> _frame = [];
    private readonly List<Component> _physicsStep = [];
    private readonly List<Component> _lateFrame = [];
    private bool _needsCompaction;

    public ComponentRegistry(Log log) => _log = log;

    /// <summary>First activation of a component: created, then enabled, then queued for its start.</summary>
    public void Activate(Component component)
    {
        if (component.State is not ComponentState.New)
        {
            if (component.Enabled)
            {
                Enable(component);
            }
            return;
        }
        component.State = ComponentState.Created;
        Guard(component, "created", static c => c.OnCreated());
        if (component.Enabled && component.IsActiveAndEnabled)
        {
            Enable(component);
        }
    }

    public void Enable(Component component)
    {
        if (component.State is ComponentState.Removed or ComponentState.New)
        {
            return;
        }
        Guard(component, "enabled", static c => c.OnEnabled());
        if (component.State is ComponentState.Created && !component.StartQueued)
        {
            component.StartQueued = true;
            _awaitingStart.Add(component);
        }
    }

    public void Disable(Component component)
    {
        if (component.State is ComponentState.Removed or ComponentState.New)
        {
            return;
        }
        Guard(component, "disabled", static c => c.OnDisabled());
    }

    /// <summary>Start hooks of components that are active and enabled and have not started yet.</summary>
    public void RunStarts()
    {
        if (_awaitingStart.Count == 0)
        {
            return;
        }
        _startBatch.Clear();
        for (int i = _awaitingStart.Count - 1; i >= 0; i--)
        {
            Component component = _awaitingStart[i];
            if (component.State is ComponentState.Removed)
            {
                _awaitingStart.RemoveAt(i);
            }
            else if (component.IsActiveAndEnabled)
            {
                _awaitingStart.RemoveAt(i);
                component.StartQueued = false;
                _startBatch.Add(component);
            }
        }
        // Start in the order components were created.
        for (int i = _startBatch.Count - 1; i >= 0; i--)
        {
            Component component = _startBatch[i];
            if (component.State is not ComponentState.Created)
            {
                continue;
            }
            component.State = ComponentState.Started;
            Guard(component, "start", static c => c.OnStart());
            if (component.State is ComponentState.Removed)
            {
                continue;
            }
            if ((component.Hooks & HookSet.Frame) != 0)
            {
                _frame.Add(component);
            }
            if ((component.Hooks & HookSet.PhysicsStep) != 0)
            {
                _physicsStep.Add(component);
            }
            if ((component.Hooks & HookSet.LateFrame) != 0)
            {
                _lateFrame.Add(component);
            }
        }
        _startBatch.Clear();
    }

    public void RunFrame() => Walk(_frame, "frame", static c => c.OnFrame());

    public void RunPhysicsStep() => Walk(_physicsStep, "physics step", static c => c.OnPhysicsStep());

    public void RunLateFrame() => Walk(_lateFrame, "late frame", static c => c.OnLateFrame());

    /// <summary>Final hooks of a component whose object is being removed.</summary>
    public void Retire(Component component)
    {
        if (component.State is ComponentState.Removed)
        {
            return;
        }
        bool wasLive = component.State is not ComponentState.New;
        if (wasLive && component.IsActiveAndEnabled)
        {
            Guard(component, "disabled", static c => c.OnDisabled());
        }
        if (wasLive)
        {
            Guard(component, "removed", static c => c.OnRemoved());
        }
        component.State = ComponentState.Removed;
        component.Object.Engine.Routines.StopAll(component);
        component.Object.Engine.Routines.Cancel(component, null);
        _needsCompaction = true;
    }

    /// <summary>End of frame: drops removed components from the lists.</summary>
    public void EndFrame()
    {
        if (!_needsCompaction)
        {
            return;
        }
        _needsCompaction = false;
        _frame.RemoveAll(static c => c.State is ComponentState.Removed);
        _physicsStep.RemoveAll(static c => c.State is ComponentState.Removed);
        _lateFrame.RemoveAll(static c => c.State is ComponentState.Removed);
        _awaitingStart.RemoveAll(static c => c.State is ComponentState.Removed);
    }

    private void Walk(List<Component> list, string hook, Action<Component> call)
    {
        // Components started during this pass join at the end and are walked next time.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = list[i];
            if (component.IsActiveAndEnabled)
            {
                Guard(component, hook, call);
            }
        }
    }

    /// <summary>Runs one hook; a fault in one component is logged and never stops the frame.</summary>
    public void Guard(Component component, string hook, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception error)
        {
            _log.Error($"{component.GetType().Name} on \"{component.Object.Path}\" failed in its {hook} hook: {error.GetType().Name}: {error.Message}");
        }
    }
}
