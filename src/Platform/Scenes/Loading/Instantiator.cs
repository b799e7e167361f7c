using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Scenes.Loading;

/// <summary>Builds objects from checked plans: all objects and components first, then every field, then nothing else.</summary>
internal static class Instantiator
{
    /// <summary>Builds the trees of <paramref name="roots"/> into <paramref name="scene"/>; the objects are not live yet.</summary>
    /// <param name="assigned">When given, every field value assigned is added to it, for a pooled tree to assign again.</param>
    public static List<SceneObject> Build(Engine engine, Scene scene, List<ObjectPlan> roots, TemplateLibrary templates, Transform? parent, List<AuthoredValue>? assigned = null)
    {
        var built = new Dictionary<ObjectPlan, SceneObject>();
        var made = new List<SceneObject>(roots.Count);
        foreach (ObjectPlan root in roots)
        {
            made.Add(BuildShape(engine, scene, root, parent, built));
        }
        var resolver = new InstanceResolver(roots, templates, built);
        foreach ((ObjectPlan plan, SceneObject obj) in built)
        {
            AssignFields(plan, obj, resolver, assigned);
        }
        return made;
    }

    private static SceneObject BuildShape(Engine engine, Scene scene, ObjectPlan plan, Transform? parent, Dictionary<ObjectPlan, SceneObject> built)
    {
        var obj = new SceneObject(engine, plan.Name, scene);
        if (plan.Tag is not null)
        {
            obj.Tag = plan.Tag;
        }
        obj.Layer = plan.Layer ?? 0;
        obj.Active = plan.Active ?? true;
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        obj.Transform.LocalPosition = plan.Position ?? default;
        obj.Transform.LocalRotation = plan.Rotation is { } euler ? Spatial.FromEuler(euler) : System.Numerics.Quaternion.Identity;
        obj.Transform.LocalScale = plan.Scale ?? System.Numerics.Vector3.One;
        built[plan] = obj;
        foreach (ComponentPlan componentPlan in plan.Components)
        {
            var component = (Component)Activator.CreateInstance(componentPlan.Type)!;
            // Attached first: the enabled flag's setter reads the object. The object is not live yet, so
            // attaching runs no hook and an authored "enabled": false takes effect before the first one.
            obj.Attach(component);
            if (componentPlan.Enabled is { } enabled)
            {
                component.Enabled = enabled;
            }
        }
        foreach (ObjectPlan child in plan.Children)
        {
            BuildShape(engine, scene, child, obj.Transform, built);
        }
        return obj;
    }

    /// <summary>The objects built from one pooled template, in build order (its plans' depth-first order).</summary>
    public static SceneObject[] Members(SceneObject root)
    {
        var members = new List<SceneObject>();
        AddMembers(root, members);
        return [.. members];
    }

    private static void AddMembers(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            AddMembers(children[i].Object, into);
        }
    }

    private static void AssignFields(ObjectPlan plan, SceneObject obj, InstanceResolver resolver, List<AuthoredValue>? assigned)
    {
        for (int i = 0; i < plan.Components.Count; i++)
        {
            ComponentPlan componentPlan = plan.Components[i];
            Component component = obj.Components[i];
            foreach (FieldPlan field in componentPlan.Fields)
            {
                var context = new ReadContext(field.File, field.ObjectPath, field.Label(componentPlan.Type), field.Anchor, resolver);
                object? value = field.ValueFor(context);
                field.Assign(component, value);
                assigned?.Add(new AuthoredValue(field, component, value));
            }
        }
    }
}
