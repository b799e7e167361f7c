namespace Tiltstrike.Platform.Scenes.Loading;

/// <summary>Finds the plan that an "@path" names, in a scene's roots or under a template's root.</summary>
internal class PlanResolver : IReferenceResolver
{
    private readonly List<ObjectPlan> _roots;
    private readonly TemplateLibrary _templates;

    public PlanResolver(List<ObjectPlan> roots, TemplateLibrary templates)
    {
        _roots = roots;
        _templates = templates;
    }

    public virtual object? ResolvePath(string path, Type wanted, in ReadContext context)
    {
        ObjectPlan target = Find(path, context);
        // A base type is satisfied by any component derived from it. For types that are not
        // components, only the existence of the object is checked.
        if (typeof(Component).IsAssignableFrom(wanted) && !target.Components.Exists(c => wanted.IsAssignableFrom(c.Type)))
        {
            throw context.Fail($"\"@{path}\" has no {wanted.Name} component");
        }
        // Nothing has been built yet, so there is no object to hand back; the caller only needs
        // the absence of an error.
        return null;
    }

    public Template? ResolveTemplate(string name, in ReadContext context)
    {
        Template? template = _templates.TryGet(name, out string? problem);
        return template ?? throw context.Fail(problem ?? $"no template named \"{name}\"");
    }

    protected ObjectPlan Find(string path, in ReadContext context)
    {
        string[] segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        ObjectPlan? current;
        int start;
        if (context.Anchor is not null)
        {
            current = context.Anchor;
            start = 0;
        }
        else
        {
            if (segments.Length == 0)
            {
                throw context.Fail("\"@\" alone names nothing in a scene; give a path");
            }
            current = _roots.Find(r => r.Name == segments[0]);
            start = 1;
        }
        for (int i = start; i < segments.Length && current is not null; i++)
        {
            current = current.FindChild(segments[i]);
        }
        return current ?? throw context.Fail($"no object at \"@{path}\"");
    }
}

/// <summary>Resolves references to the objects built from the plans.</summary>
internal sealed class InstanceResolver : PlanResolver
{
    private readonly Dictionary<ObjectPlan, SceneObject> _built;

    public InstanceResolver(List<ObjectPlan> roots, TemplateLibrary templates, Dictionary<ObjectPlan, SceneObject> built)
        : base(roots, templates) => _built = built;

    public override object? ResolvePath(string path, Type wanted, in ReadContext context)
    {
        // Needs every plan that Find can return to be in the map already, or the indexer throws;
        // Instantiator therefore builds all objects before assigning any field.
        SceneObject target = _built[Find(path, context)];
        if (wanted == typeof(SceneObject))
        {
            return target;
        }
        if (wanted == typeof(Transform))
        {
            return target.Transform;
        }
        return target.Get(wanted) ?? throw context.Fail($"\"@{path}\" has no {wanted.Name} component");
    }
}
