using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Scenes.Loading;

/// <summary>Builds objects from checked specs: all objects and components first, then every field, then nothing else.</summary>
internal static class Instantiator
{
    /// <summary>Builds the trees of <paramref name="roots"/> into <paramref name="scene"/>; the objects are not live yet.</summary>
    public static List<SceneObject> Build(Engine engine, Scene scene, List<ObjectSpec> roots, TemplateLibrary templates, Transform? parent)
    {
        var built = new Dictionary<ObjectSpec, SceneObject>();
        var made = new List<SceneObject>(roots.Count);
        foreach (ObjectSpec root in roots)
        {
            made.Add(BuildShape(engine, scene, root, parent, built));
        }
        var resolver = new InstanceResolver(roots, templates, built);
        foreach ((ObjectSpec spec, SceneObject obj) in built)
        {
            AssignFields(spec, obj, resolver);
        }
        return made;
    }

    private static SceneObject BuildShape(Engine engine, Scene scene, ObjectSpec spec, Transform? parent, Dictionary<ObjectSpec, SceneObject> built)
    {
        var obj = new SceneObject(engine, spec.Name, scene);
        if (spec.Tag is not null)
        {
            obj.Tag = spec.Tag;
        }
        obj.Layer = spec.Layer ?? 0;
        obj.Active = spec.Active ?? true;
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        obj.Transform.LocalPosition = spec.Position ?? default;
        obj.Transform.LocalRotation = spec.Rotation is { } euler ? Spatial.FromEuler(euler) : System.Numerics.Quaternion.Identity;
        obj.Transform.LocalScale = spec.Scale ?? System.Numerics.Vector3.One;
        built[spec] = obj;
        foreach (ComponentSpec componentSpec in spec.Components)
        {
            var component = (Component)Activator.CreateInstance(componentSpec.Type)!;
            // Attached first: the enabled flag's setter reads the object. The object is not live yet, so
            // attaching runs no hook and an authored "enabled": false takes effect before the first one.
            obj.Attach(component);
            if (componentSpec.Enabled is { } enabled)
            {
                component.Enabled = enabled;
            }
        }
        foreach (ObjectSpec child in spec.Children)
        {
            BuildShape(engine, scene, child, obj.Transform, built);
        }
        return obj;
    }

    private static void AssignFields(ObjectSpec spec, SceneObject obj, InstanceResolver resolver)
    {
        for (int i = 0; i < spec.Components.Count; i++)
        {
            ComponentSpec componentSpec = spec.Components[i];
            Component component = obj.Components[i];
            foreach (FieldSpec field in componentSpec.Fields)
            {
                var context = new ReadContext(field.File, field.ObjectPath, field.Label(componentSpec.Type), field.Anchor, resolver);
                field.Assign(component, ValueReader.Read(field.ValueType, field.Value, context));
            }
        }
    }
}
