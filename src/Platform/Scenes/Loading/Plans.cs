using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Tiltstrike.Platform.Scenes.Loading;

/// <summary>A parsed, checked description of one object and its descendants, ready to instantiate.</summary>
internal sealed class ObjectPlan
{
    public required string Name { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentPlan> Components { get; } = [];
    public List<ObjectPlan> Children { get; } = [];

    /// <summary>The file that named this object, for error lines.</summary>
    public required string File { get; set; }

    /// <summary>Path from the document root, for error lines.</summary>
    public required string Path { get; set; }

    public ObjectPlan? FindChild(string name)
    {
        // A loop, not a predicate: references are resolved on every spawn, and a closure would be made each time.
        foreach (ObjectPlan child in Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Deep copy; references anchored inside the copied tree move to the copy.</summary>
    public ObjectPlan DeepClone()
    {
        var map = new Dictionary<ObjectPlan, ObjectPlan>();
        ObjectPlan copy = CloneShape(map);
        CopyComponents(map);
        return copy;
    }

    private ObjectPlan CloneShape(Dictionary<ObjectPlan, ObjectPlan> map)
    {
        var copy = new ObjectPlan
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active, Position = Position, Rotation = Rotation,
            Scale = Scale, File = File, Path = Path,
        };
        map[this] = copy;
        foreach (ObjectPlan child in Children)
        {
            copy.Children.Add(child.CloneShape(map));
        }
        return copy;
    }

    private void CopyComponents(Dictionary<ObjectPlan, ObjectPlan> map)
    {
        ObjectPlan copy = map[this];
        foreach (ComponentPlan component in Components)
        {
            copy.Components.Add(component.Clone(map));
        }
        foreach (ObjectPlan child in Children)
        {
            child.CopyComponents(map);
        }
    }
}

internal sealed class ComponentPlan
{
    public required string Key { get; init; }
    public required Type Type { get; init; }
    public bool? Enabled { get; set; }
    public List<FieldPlan> Fields { get; } = [];

    public void SetField(FieldPlan field)
    {
        int existing = Fields.FindIndex(f => f.Member.Name == field.Member.Name);
        if (existing >= 0)
        {
            Fields[existing] = field;
        }
        else
        {
            Fields.Add(field);
        }
    }

    public ComponentPlan Clone(Dictionary<ObjectPlan, ObjectPlan> map)
    {
        var copy = new ComponentPlan { Key = Key, Type = Type, Enabled = Enabled };
        foreach (FieldPlan field in Fields)
        {
            ObjectPlan? anchor = field.Anchor is not null && map.TryGetValue(field.Anchor, out ObjectPlan? moved) ? moved : field.Anchor;
            copy.Fields.Add(field with { Anchor = anchor });
        }
        return copy;
    }
}

/// <summary>
/// One authored field value, kept as JSON and converted afresh for each instance, except a plain value
/// (a number, flag, text, enum, vector or colour), which is the same for every instance and is converted
/// once: a template spawned again and again reads its JSON only the first time.
/// </summary>
/// <param name="Anchor">Root that "@" references start from; null means the scene's root objects.</param>
internal sealed record FieldPlan(MemberInfo Member, Type ValueType, JsonElement Value, string File, string ObjectPath, ObjectPlan? Anchor)
{
    private object? _plain;
    private bool _hasPlain;

    public string Label(Type componentType) => componentType.Name + "." + Member.Name;

    /// <summary>The value for one more instance.</summary>
    public object? ValueFor(in ReadContext context)
    {
        if (_hasPlain)
        {
            return _plain;
        }
        object? value = ValueReader.Read(ValueType, Value, context);
        if (IsPlain(Nullable.GetUnderlyingType(ValueType) ?? ValueType))
        {
            _plain = value;
            _hasPlain = true;
        }
        return value;
    }

    /// <summary>Types whose values nothing can change after they are assigned, so one can serve every instance.</summary>
    private static bool IsPlain(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(System.Numerics.Vector2)
        || type == typeof(System.Numerics.Vector3) || type == typeof(System.Numerics.Quaternion) || type == typeof(Maths.Rgba);

    public void Assign(object target, object? value)
    {
        if (Member is FieldInfo field)
        {
            field.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)Member).SetValue(target, value);
        }
    }
}
