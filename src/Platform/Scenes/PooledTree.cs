using Tiltstrike.Platform.Scenes.Loading;

namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// One object tree built from a pooled template, kept for reuse: its objects in build order with the plan
/// each came from, and the authored field values resolved for it (references into the tree point at its own
/// objects, so they hold for every life). It goes back to the pool once every object of it has been removed,
/// wherever it was by then (a projectile's trail leaves to fade on its own).
/// </summary>
internal sealed class PooledTree
{
    private readonly PoolPlan _plan;
    private readonly SceneObject[] _members;
    private readonly List<AuthoredValue> _values;
    private int _removed;

    public PooledTree(PoolPlan plan, SceneObject[] members, List<AuthoredValue> values)
    {
        _plan = plan;
        _members = members;
        _values = values;
        foreach (SceneObject member in members)
        {
            member.Pooled = this;
        }
    }

    public Template Template => _plan.Template;

    public SceneObject Root => _members[0];

    /// <summary>The frame from which the tree may live again: removed objects are left alone for one whole frame, for whatever still looks at them.</summary>
    public long ReadyFrame { get; private set; }

    /// <summary>One of the tree's objects was removed; true when that was the last of them.</summary>
    public bool MemberRemoved(long frame)
    {
        _removed++;
        ReadyFrame = frame + 2;
        return _removed == _members.Length;
    }

    /// <summary>Puts every object and component back as the template describes it, in <paramref name="scene"/>, not yet live.</summary>
    public void Reset(Scene scene)
    {
        _removed = 0;
        for (int i = 0; i < _members.Length; i++)
        {
            SceneObject member = _members[i];
            ObjectPlan plan = _plan.Objects[i];
            member.ResetForReuse(plan, scene, _plan.Prototypes[i], i == 0 ? null : _members[_plan.Parents[i]].Transform, _members);
        }
        foreach (AuthoredValue value in _values)
        {
            value.Field.Assign(value.Component, value.Value);
        }
    }
}

/// <summary>A field value assigned to one component of a pooled tree when it was built, assigned again at each reuse.</summary>
internal readonly record struct AuthoredValue(FieldPlan Field, Component Component, object? Value);

/// <summary>
/// What every tree of one pooled template shares: its object plans in build order, each one's parent
/// index, and a component fresh from its constructor for each authored component, to copy state from.
/// </summary>
internal sealed class PoolPlan
{
    public PoolPlan(Template template)
    {
        Template = template;
        Add(template.Root, -1);
    }

    public Template Template { get; }

    public List<ObjectPlan> Objects { get; } = [];

    public List<int> Parents { get; } = [];

    public List<Component[]> Prototypes { get; } = [];

    private void Add(ObjectPlan plan, int parent)
    {
        int index = Objects.Count;
        Objects.Add(plan);
        Parents.Add(parent);
        var prototypes = new Component[plan.Components.Count];
        for (int i = 0; i < prototypes.Length; i++)
        {
            prototypes[i] = (Component)Activator.CreateInstance(plan.Components[i].Type)!;
        }
        Prototypes.Add(prototypes);
        foreach (ObjectPlan child in plan.Children)
        {
            Add(child, index);
        }
    }
}
