namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// One object of a scene: a name, a tag, a layer, an active flag, a transform in a hierarchy and a list of
/// components. Objects are made by scene loading or by spawning a template, and removed at the end of a frame.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = [];
    private bool _active = true;
    private bool _activeInHierarchy;
    private bool _everActive;
    private string _tag = DefaultTag;
    private string _name;

    internal SceneObject(Engine engine, string name, Scene scene)
    {
        Engine = engine;
        _name = name;
        Scene = scene;
        Transform = new Transform(this);
        NamePlace = new LinkedListNode<SceneObject>(this);
        TagPlace = new LinkedListNode<SceneObject>(this);
    }

    public Engine Engine { get; }

    public string Name
    {
        get => _name;
        set
        {
            string old = _name;
            _name = value ?? "";
            if (IsLive && old != _name)
            {
                Engine.Scenes.Index.Renamed(this);
            }
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            string old = _tag;
            _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
            if (IsLive && old != _tag)
            {
                Engine.Scenes.Index.Retagged(this);
            }
        }
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; the keep-alive scene for objects that survive loads.</summary>
    public Scene Scene { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list as <see cref="Components"/>, for engine loops that run per event and should not dispatch through the interface.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>The object's own active flag.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value)
            {
                return;
            }
            _active = value;
            RefreshActivity();
        }
    }

    /// <summary>True when this object and all its ancestors are active, and it is live in a scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Set once removal is requested; the object lives on until the end of the frame.</summary>
    public bool IsRemovalPending { get; internal set; }

    public bool IsRemoved { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.Object;

    /// <summary>Live: attached to a loaded scene and not removed. Only live objects take part in the frame.</summary>
    internal bool IsLive { get; set; }

    /// <summary>This object's places in the live index by name and by tag, in a list while it is live; made once, so going live again allocates nothing.</summary>
    internal LinkedListNode<SceneObject> NamePlace { get; }

    internal LinkedListNode<SceneObject> TagPlace { get; }

    /// <summary>The pooled tree this object belongs to, when it was spawned from a pooled template.</summary>
    internal PooledTree? Pooled { get; set; }

    /// <summary>Every hook any component ever attached here has (never narrowed), so event delivery can pass over objects that listen for none.</summary>
    internal HookSet AttachedHooks { get; private set; }

    public void SetActive(bool active) => Active = active;

    public T Attach<T>() where T : Component, new() => (T)Attach(new T());

    public Component Attach(Component component)
    {
        if (component.Object is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to \"{component.Object.Name}\".");
        }
        component.Object = this;
        component.Hooks = HookInspector.Of(component.GetType());
        AttachedHooks |= component.Hooks;
        _components.Add(component);
        Engine.HierarchyChanged();
        if (_activeInHierarchy)
        {
            Engine.Components.Activate(component);
        }
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match && component.State is not ComponentState.Removed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? Get(Type type)
    {
        foreach (Component component in _components)
        {
            if (type.IsInstanceOfType(component) && component.State is not ComponentState.Removed)
            {
                return component;
            }
        }
        return null;
    }

    public bool Has<T>() where T : class => Get<T>() is not null;

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="into"/>.</summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match && component.State is not ComponentState.Removed)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        if (Get<T>() is { } own)
        {
            return own;
        }
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Object.FindInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants.</summary>
    public void FindAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        GetAll(into);
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Object.FindAllInChildren(into, includeInactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? FindInAncestors<T>() where T : class
    {
        for (SceneObject? current = this; current is not null; current = current.Parent)
        {
            if (current.Get<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A descendant by slash-separated path of names, or null.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    /// <summary>Calls the operation <paramref name="message"/> on every component of this object.</summary>
    public void Send(string message, bool requireReceiver = true) =>
        Engine.Messages.Send(this, message, requireReceiver);

    /// <summary>Calls the operation <paramref name="message"/> with one argument on every component of this object.</summary>
    public void Send<TArg>(string message, TArg argument, bool requireReceiver = true) =>
        Engine.Messages.Send(this, message, argument, requireReceiver);

    /// <summary>Sends to this object and then to each of its ancestors in turn.</summary>
    public void SendUpward<TArg>(string message, TArg argument, bool requireReceiver = true) =>
        Engine.Messages.SendUpward(this, message, argument, requireReceiver);

    public void SendUpward(string message, bool requireReceiver = true) =>
        Engine.Messages.SendUpward(this, message, requireReceiver);

    /// <summary>Removes this object and its descendants at the end of the frame.</summary>
    public void Remove() => Engine.Remove(this);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void KeepAcrossLoads() => Engine.Scenes.KeepAcrossLoads(this);

    public override string ToString() => Path;

    /// <summary>Slash-separated names from the root to this object.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    internal void OnParentChanged()
    {
        Engine.HierarchyChanged();
        RefreshActivity();
    }

    /// <summary>
    /// Back to the state the template's plan gives, for a pooled tree's next life: not live, in
    /// <paramref name="scene"/>, under <paramref name="parent"/>, with only the authored components, each
    /// with its constructor's state copied from <paramref name="prototypes"/> (the pool assigns authored values after).
    /// </summary>
    internal void ResetForReuse(Loading.ObjectPlan plan, Scene scene, Component[] prototypes, Transform? parent, SceneObject[] tree)
    {
        _name = plan.Name;
        _tag = string.IsNullOrEmpty(plan.Tag) ? DefaultTag : plan.Tag;
        Layer = plan.Layer ?? 0;
        _active = plan.Active ?? true;
        _activeInHierarchy = false;
        _everActive = false;
        IsRemovalPending = false;
        IsRemoved = false;
        IsLive = false;
        Scene = scene;
        // Components attached during the last life (a trail's fade timer) were not in the template.
        _components.RemoveRange(prototypes.Length, _components.Count - prototypes.Length);
        for (int i = 0; i < prototypes.Length; i++)
        {
            StateCopier.Copy(prototypes[i], _components[i]);
            _components[i].ResetForReuse(plan.Components[i].Enabled ?? true);
        }
        Transform.ResetForReuse(plan, parent, tree);
    }

    internal void MarkRemoved()
    {
        IsRemoved = true;
        IsLive = false;
        _activeInHierarchy = false;
    }

    /// <summary>Recomputes active-in-hierarchy here and below, running enable and disable hooks as it changes.</summary>
    internal void RefreshActivity()
    {
        List<SceneObject> changed = Engine.ObjectLists.Rent();
        try
        {
            CollectActivityChanges(changed);
            RunActivityHooks(changed);
        }
        finally
        {
            Engine.ObjectLists.Return(changed);
        }
    }

    /// <summary>
    /// Recomputes active-in-hierarchy for several trees at once, then runs the hooks. Every flag is settled
    /// before the first hook runs, so a component created during a scene load finds every object of that scene.
    /// </summary>
    internal static void RefreshActivity(IReadOnlyList<SceneObject> roots)
    {
        var changed = new List<SceneObject>();
        foreach (SceneObject root in roots)
        {
            root.CollectActivityChanges(changed);
        }
        RunActivityHooks(changed);
    }

    private static void RunActivityHooks(List<SceneObject> changed)
    {
        // Indexed: a hook may activate more objects, which take lists of their own.
        for (int i = 0; i < changed.Count; i++)
        {
            changed[i].RunActivityHooks();
        }
    }

    private void CollectActivityChanges(List<SceneObject> changed)
    {
        bool now = IsLive && !IsRemoved && _active && (Parent?._activeInHierarchy ?? true);
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        Engine.HierarchyChanged();
        changed.Add(this);
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Object.CollectActivityChanges(changed);
        }
    }

    private void RunActivityHooks()
    {
        // Over a copy: a hook may attach further components.
        List<Component> components = Engine.ComponentLists.Rent();
        components.AddRange(_components);
        try
        {
            if (_activeInHierarchy)
            {
                bool first = !_everActive;
                _everActive = true;
                foreach (Component component in components)
                {
                    if (!_activeInHierarchy)
                    {
                        return;
                    }
                    if (first || component.State is ComponentState.New)
                    {
                        Engine.Components.Activate(component);
                    }
                    else if (component.Enabled && component.State is not ComponentState.Removed)
                    {
                        Engine.Components.Enable(component);
                    }
                }
            }
            else
            {
                foreach (Component component in components)
                {
                    if (component.Enabled && component.State is ComponentState.Created or ComponentState.Started)
                    {
                        Engine.Components.Disable(component);
                    }
                }
            }
        }
        finally
        {
            Engine.ComponentLists.Return(components);
        }
    }
}
