using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Public fields are authored in scene data; the constructor gives
/// their defaults. The engine calls the hooks below; a disabled component gets no per-frame or
/// physics-step calls, and a component on an inactive object gets none at all.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    private SceneObject _object = null!;
    private Transform _transform = null!;

    /// <summary>The object this component is attached to; set before any hook runs.</summary>
    public SceneObject Object
    {
        get => _object;
        internal set
        {
            _object = value;
            _transform = value.Transform;
        }
    }

    /// <summary>The object's transform, kept here because physics and game code reach it every step.</summary>
    public Transform Transform => _transform;

    public Engine Engine => Object.Engine;

    public string Name => Object.Name;

    internal ComponentState State { get; set; }

    internal HookSet Hooks { get; set; }

    internal bool StartQueued { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (State is ComponentState.New or ComponentState.Removed || !Object.ActiveInHierarchy)
            {
                return;
            }
            Engine.HierarchyChanged();
            if (value)
            {
                Engine.Components.Enable(this);
            }
            else
            {
                Engine.Components.Disable(this);
            }
        }
    }

    /// <summary>Back to the state of a component just attached, for a pooled object's next life; its own fields are reset by the pool.</summary>
    internal void ResetForReuse(bool enabled)
    {
        _enabled = enabled;
        State = ComponentState.New;
        StartQueued = false;
    }

    /// <summary>True while the component is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && State is not ComponentState.Removed && Object.ActiveInHierarchy;

    /// <summary>Called once, the first time the object is active in the hierarchy.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Called each time the component stops being active and enabled, and before removal.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Called once, before the component's first frame.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Called once per rendered frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Called once per fixed physics step, before the world is stepped.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Called once per frame after routines have resumed.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>A collider of this object or its body started overlapping a trigger, or this trigger was entered.</summary>
    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>Once per physics step while a trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStaying(Collider other)
    {
    }

    /// <summary>A trigger overlap ended, by separation or because the other side was removed or deactivated.</summary>
    protected internal virtual void OnTriggerExited(Collider other)
    {
    }

    /// <summary>A solid collision started; the contact carries the other collider, points and normals.</summary>
    protected internal virtual void OnCollided(Collision collision)
    {
    }

    /// <summary>Called once when the object is removed, at the end of the frame that removed it.</summary>
    protected internal virtual void OnRemoved()
    {
    }

    public T? Get<T>() where T : class => Object.Get<T>();

    public Routine StartRoutine(IEnumerator<Delay?> routine) => Engine.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by this component's operation of that name (no arguments).</summary>
    public Routine? StartRoutine(string operation) => Engine.Routines.StartByName(this, operation);

    /// <summary>Calls this component's operation of that name after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void CallLater(string operation, float delaySeconds) => Engine.Routines.Schedule(this, operation, delaySeconds, null);

    /// <summary>Calls the operation first after <paramref name="firstSeconds"/>, then every <paramref name="everySeconds"/> of scaled time.</summary>
    public void CallRepeating(string operation, float firstSeconds, float everySeconds) =>
        Engine.Routines.Schedule(this, operation, firstSeconds, everySeconds);

    /// <summary>Cancels pending delayed and repeating calls of that operation (all of them when null).</summary>
    public void CancelCalls(string? operation = null) => Engine.Routines.Cancel(this, operation);

    public bool IsCallPending(string operation) => Engine.Routines.IsPending(this, operation);
}

internal enum ComponentState
{
    /// <summary>Attached, its object not yet active: no hook has run.</summary>
    New,
    /// <summary>Created, waiting for its start hook.</summary>
    Created,
    /// <summary>Started: receives per-frame and physics-step calls while active and enabled.</summary>
    Started,
    Removed,
}
