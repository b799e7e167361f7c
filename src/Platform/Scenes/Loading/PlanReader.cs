/*
 * Turns JSON text into ObjectPlan trees in two passes. In the first, ReadObject, ApplyOverrides
 * and ReadComponents walk down the JSON, clone a template's plan where an object names one, and
 * lay the object's own keys over it; component field values are kept as raw JSON. In the second,
 * CheckValues reads those values through a PlanResolver, which has to wait until the tree is
 * complete because a reference may name an object further down the file. The values read there are
 * dropped, and Instantiator reads them again once real objects exist. Failures detected here are
 * thrown as SceneFormatException with the file and, where known, the object path and key.
 */
using System.Numerics;
using System.Text.Json;

namespace Tiltstrike.Platform.Scenes.Loading;

/// <summary>A whole scene file, parsed and checked.</summary>
internal sealed record ScenePlan(string Name, string File, List<ObjectPlan> Roots);

/// <summary>
/// Reads scene and template files into checked plans. Everything is checked before anything is built:
/// JSON syntax, keys, component types and fields, value types, references and templates.
/// </summary>
internal sealed class PlanReader
{
    /// <summary>
    /// Compared by exact case, so "Name" is refused as unknown. A new object key has to be added
    /// here as well as in ApplyOverrides, or files that use it are rejected.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "template", "components", "children"];

    /// <summary>Deepest object nesting a file may have (each level is an object inside "children").</summary>
    public const int DeepestNesting = 200;

    /// <summary>
    /// With 200 levels allowed, MaxDepth comes to 816. One level of objects costs two JSON levels,
    /// the object and its "children" list, so ReadObject's own nesting check is reached before the
    /// parser gives up.
    /// </summary>
    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Room for DeepestNesting levels of objects with their components and values, so a deep but sound
        // file is judged by its nesting, not called invalid JSON.
        MaxDepth = 4 * DeepestNesting + 16,
    };

    private readonly ComponentCatalog _catalog;
    private readonly TemplateLibrary _templates;

    public PlanReader(ComponentCatalog catalog, TemplateLibrary templates)
    {
        _catalog = catalog;
        _templates = templates;
    }

    /// <summary>
    /// The name falls back to the file name without its extension when "name" is missing or is not
    /// a string. A missing "objects" key gives a scene with no roots.
    /// </summary>
    public ScenePlan ReadScene(string file, string text)
    {
        JsonElement root = Parse(file, text);
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(file, null, null, "a scene file holds one JSON object");
        }
        CheckFormat(file, root);
        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (property.Name is not ("format" or "name" or "objects"))
            {
                throw new SceneFormatException(file, null, property.Name, "unknown key (expected format, name, objects)");
            }
        }
        string name = root.TryGetProperty("name", out JsonElement nameElement) && nameElement.ValueKind == JsonValueKind.String
            ? nameElement.GetString()!
            : Path.GetFileNameWithoutExtension(file);
        var roots = new List<ObjectPlan>();
        if (root.TryGetProperty("objects", out JsonElement objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
            {
                throw new SceneFormatException(file, null, "objects", "expected a list of objects");
            }
            foreach (JsonElement element in objects.EnumerateArray())
            {
                // A null anchor makes "@" paths in the scene start at its root objects, whereas
                // values that came in with a template carry their own anchor.
                roots.Add(ReadObject(element, file, null, anchor: null, isDocumentRoot: false, depth: 0));
            }
        }
        // Built only after the last root is read, so that a reference in the first root can name
        // the last one.
        var resolver = new PlanResolver(roots, _templates);
        foreach (ObjectPlan plan in roots)
        {
            CheckValues(plan, resolver);
        }
        return new ScenePlan(name, file, roots);
    }

    /// <param name="pooled">The file's "pooled" flag: whether spawns reuse removed trees of it.</param>
    public ObjectPlan ReadTemplate(string file, string text, string name, out bool pooled)
    {
        JsonElement root = Parse(file, text);
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(file, null, null, "a template file holds one JSON object");
        }
        CheckFormat(file, root);
        // A missing flag short-circuits to false. NoReferences is enough here because a bool has
        // nothing to look up.
        pooled = root.TryGetProperty("pooled", out JsonElement flag)
            && (bool)ValueReader.Read(typeof(bool), flag, new ReadContext(file, name, "pooled", null, NoReferences.Instance))!;
        // The template's name serves only when the file gives no "name" and is not itself based on
        // another template; in that case the cloned plan keeps the name it had.
        ObjectPlan plan = ReadObject(root, file, null, anchor: null, isDocumentRoot: true, depth: 0, defaultName: name);
        var resolver = new PlanResolver([plan], _templates);
        CheckValues(plan, resolver);
        return plan;
    }

    private static JsonElement Parse(string file, string text)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, s_jsonOptions);
            // The clone outlives the document, which is disposed on leaving this block; plans hold
            // on to these elements long after that.
            return document.RootElement.Clone();
        }
        catch (JsonException error)
        {
            // JsonException counts lines and positions from zero, hence the added ones. The
            // position counts bytes, so it can lie beyond the visible column when the line has
            // non-ASCII characters.
            throw new SceneFormatException(file, null, null, $"invalid JSON at line {error.LineNumber + 1}, position {error.BytePositionInLine + 1}: {FirstSentence(error.Message)}");
        }
    }

    private static string FirstSentence(string message)
    {
        // JsonException appends its own zero-based position to the message, which would contradict
        // the one given above. "Bad value. LineNumber: 0" is cut to "Bad value.", keeping the full
        // stop; a message without ". " is returned whole.
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }

    private static void CheckFormat(string file, JsonElement root)
    {
        // A file without "format" is accepted. The number 2 and the string "1" are both refused.
        if (root.TryGetProperty("format", out JsonElement format) && !(format.ValueKind == JsonValueKind.Number && format.TryGetInt32(out int version) && version == 1))
        {
            throw new SceneFormatException(file, null, "format", "only format 1 is understood");
        }
    }

    /// <param name="anchor">Root that this document's "@" references start from; null in a scene.</param>
    /// <param name="isDocumentRoot">True for a template's own root, which becomes the anchor of its references.</param>
    /// <param name="depth">How many objects this one sits inside, in its own file.</param>
    private ObjectPlan ReadObject(JsonElement element, string file, string? parentPath, ObjectPlan? anchor, bool isDocumentRoot, int depth, string? defaultName = null)
    {
        // Stands in for the path in errors raised before the name is known, such as "Level/?" for
        // a nameless child of Level.
        string provisionalPath = parentPath is null ? "?" : parentPath + "/?";
        // Roots have depth 0, so depths 0 to 199 pass and 200 fails. The count restarts in each
        // template file, so a tree put together from several templates can be deeper than this.
        if (depth >= DeepestNesting)
        {
            throw new SceneFormatException(file, parentPath, "children", $"objects are nested more than {DeepestNesting} levels deep");
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(file, provisionalPath, null, "expected an object { \"name\": ... }");
        }
        // A missing name stays null for now, since a template or the default may still supply one;
        // a name of another JSON kind fails at once.
        string? name = element.TryGetProperty("name", out JsonElement nameElement)
            ? nameElement.ValueKind == JsonValueKind.String ? nameElement.GetString() : throw new SceneFormatException(file, provisionalPath, "name", "expected a string")
            : null;

        ObjectPlan plan;
        if (element.TryGetProperty("template", out JsonElement templateElement))
        {
            if (templateElement.ValueKind != JsonValueKind.String)
            {
                throw new SceneFormatException(file, name ?? provisionalPath, "template", "expected a template name");
            }
            string templateName = templateElement.GetString()!;
            Template template;
            try
            {
                template = _templates.Get(templateName);
            }
            catch (SceneFormatException inner)
            {
                // Rethrown with this file and object as the place, so the error points at the
                // object that asked for the template, while the inner message still tells what is
                // wrong with it.
                throw new SceneFormatException(file, name ?? provisionalPath, "template", inner.Message);
            }
            // A template with no root yet is treated as one whose own reading led back here, for
            // example A containing B containing A. Carrying on would leave nothing to clone.
            if (template.Root is null)
            {
                throw new SceneFormatException(file, name ?? provisionalPath, "template", $"template \"{templateName}\" is built from itself");
            }
            // Overrides are written straight into the plan, so each use needs a copy; without one,
            // moving a single instance would move the template for all later uses.
            plan = template.Root.DeepClone();
            plan.File = file;
            if (name is not null)
            {
                plan.Name = name;
            }
        }
        else
        {
            name ??= defaultName ?? throw new SceneFormatException(file, provisionalPath, "name", "every object needs a name");
            plan = new ObjectPlan { Name = name, File = file, Path = "" };
        }
        // Has to be set before ApplyOverrides, which takes it for error messages and as the parent
        // path of the children.
        plan.Path = parentPath is null ? plan.Name : parentPath + "/" + plan.Name;
        // A template's root becomes its own anchor, so "@" paths written in that file start from
        // it wherever the template is used. Objects below it pass the same anchor on.
        ApplyOverrides(plan, element, file, isDocumentRoot ? plan : anchor, depth);
        return plan;
    }

    /// <summary>Applies one object's keys onto a plan, which may have come from a template.</summary>
    private void ApplyOverrides(ObjectPlan plan, JsonElement element, string file, ObjectPlan? anchor, int depth)
    {
        string path = plan.Path;
        // Runs over all keys before any is applied, so a misspelt key is an error and not a
        // setting silently ignored.
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // A template's root is also its file's top level, which may say its format and whether it is pooled.
            bool isFileTop = ReferenceEquals(anchor, plan) && property.Name is "format" or "pooled";
            if (!isFileTop && !s_objectKeys.Contains(property.Name))
            {
                throw new SceneFormatException(file, path, property.Name, "unknown key (expected one of " + string.Join(", ", s_objectKeys) + ")");
            }
        }
        var context = new ReadContext(file, path, "", anchor, NoReferences.Instance);
        // From here on only keys that are present change the plan. An absent key leaves the
        // template's value, or null, for which Instantiator puts in a default such as layer 0 or
        // scale one.
        if (element.TryGetProperty("tag", out JsonElement tag))
        {
            plan.Tag = (string?)ValueReader.Read(typeof(string), tag, context with { Field = "tag" });
        }
        if (element.TryGetProperty("layer", out JsonElement layer))
        {
            ReadContext layerContext = context with { Field = "layer" };
            int value = (int)ValueReader.Read(typeof(int), layer, layerContext)!;
            plan.Layer = value is >= 0 and < 32 ? value : throw layerContext.Fail("layer must be 0 to 31");
        }
        if (element.TryGetProperty("active", out JsonElement active))
        {
            plan.Active = (bool)ValueReader.Read(typeof(bool), active, context with { Field = "active" })!;
        }
        if (element.TryGetProperty("position", out JsonElement position))
        {
            plan.Position = (Vector3)ValueReader.Read(typeof(Vector3), position, context with { Field = "position" })!;
        }
        if (element.TryGetProperty("rotation", out JsonElement rotation))
        {
            plan.Rotation = (Vector3)ValueReader.Read(typeof(Vector3), rotation, context with { Field = "rotation" })!;
        }
        if (element.TryGetProperty("scale", out JsonElement scale))
        {
            // A single number scales all three axes alike: 2 gives (2, 2, 2).
            plan.Scale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3((float)ValueReader.Read(typeof(float), scale, context with { Field = "scale" })!)
                : (Vector3)ValueReader.Read(typeof(Vector3), scale, context with { Field = "scale" })!;
        }
        if (element.TryGetProperty("components", out JsonElement components))
        {
            ReadComponents(plan, components, file, anchor);
        }
        if (element.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new SceneFormatException(file, path, "children", "expected a list of objects");
            }
            foreach (JsonElement childElement in children.EnumerateArray())
            {
                // A child named like one from the template refines it; any other child is added.
                if (childElement.ValueKind == JsonValueKind.Object && !childElement.TryGetProperty("template", out _)
                    && childElement.TryGetProperty("name", out JsonElement childName) && childName.ValueKind == JsonValueKind.String
                    && plan.FindChild(childName.GetString()!) is { } inherited)
                {
                    // The cloned child still has the path from its template, so "Turret/Barrel"
                    // becomes "Level/Turret1/Barrel" before its own overrides are read and can
                    // report errors.
                    inherited.Path = path + "/" + inherited.Name;
                    inherited.File = file;
                    // The anchor is that of the document being read, so references written in this
                    // refinement start from this document's root, while inherited values keep
                    // theirs.
                    ApplyOverrides(inherited, childElement, file, anchor, depth + 1);
                }
                else
                {
                    // A child with a "template" key comes here even if its name matches an
                    // inherited one, so it is added beside that child and does not replace it.
                    plan.Children.Add(ReadObject(childElement, file, path, anchor, isDocumentRoot: false, depth + 1));
                }
            }
        }
        // Needed for inherited children that this object did not mention, whose paths still begin
        // at the template's root.
        RepathDescendants(plan);
    }

    private void ReadComponents(ObjectPlan plan, JsonElement components, string file, ObjectPlan? anchor)
    {
        if (components.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(file, plan.Path, "components", "expected an object { \"TypeName\": { fields } }");
        }
        foreach (JsonProperty entry in components.EnumerateObject())
        {
            // "Type#label" lets one object carry two components of the same type.
            string typeName = entry.Name.Split('#', 2)[0];
            Type type = _catalog.Find(typeName) ?? throw new SceneFormatException(file, plan.Path, entry.Name, $"unknown component type \"{typeName}\"");
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw new SceneFormatException(file, plan.Path, entry.Name, "expected an object of field values");
            }
            // Matched on the whole key, label included. With "Gun#left" and "Gun#right" in a
            // template, writing "Gun#left" changes only that one, and plain "Gun" adds a third.
            ComponentPlan? component = plan.Components.Find(c => c.Key == entry.Name);
            if (component is null)
            {
                component = new ComponentPlan { Key = entry.Name, Type = type };
                // List order matters: Instantiator attaches components in this order and later
                // pairs plan and component by index.
                plan.Components.Add(component);
            }
            foreach (JsonProperty field in entry.Value.EnumerateObject())
            {
                string label = type.Name + "." + field.Name;
                // Taken out before the member lookup because it is not stored as a field:
                // Instantiator sets it while the object is not yet live, ahead of the field
                // values.
                if (field.Name == "enabled")
                {
                    component.Enabled = field.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new SceneFormatException(file, plan.Path, label, "expected true or false"),
                    };
                    continue;
                }
                var member = ValueReader.FindMember(type, field.Name, out Type valueType)
                    ?? throw new SceneFormatException(file, plan.Path, label, $"{type.Name} has no field of that name");
                // The file, path and anchor travel with the value, so a later failure names the
                // place where the value was written, even after the plan has been cloned into
                // another scene.
                component.SetField(new FieldPlan(member, valueType, field.Value.Clone(), file, plan.Path, anchor));
            }
        }
    }

    private static void RepathDescendants(ObjectPlan plan)
    {
        foreach (ObjectPlan child in plan.Children)
        {
            child.Path = plan.Path + "/" + child.Name;
            RepathDescendants(child);
        }
    }

    /// <summary>
    /// Reads each value only for the exceptions it may throw. Trees cloned from templates are
    /// covered too, so inherited values are checked again in their new surroundings.
    /// </summary>
    private static void CheckValues(ObjectPlan plan, PlanResolver resolver)
    {
        foreach (ComponentPlan component in plan.Components)
        {
            foreach (FieldPlan field in component.Fields)
            {
                var context = new ReadContext(field.File, field.ObjectPath, field.Label(component.Type), field.Anchor, resolver);
                ValueReader.Read(field.ValueType, field.Value, context);
            }
        }
        foreach (ObjectPlan child in plan.Children)
        {
            CheckValues(child, resolver);
        }
    }

    /// <summary>For plain keys that hold no references.</summary>
    private sealed class NoReferences : IReferenceResolver
    {
        public static readonly NoReferences Instance = new();

        public object? ResolvePath(string path, Type wanted, in ReadContext context) => throw context.Fail("references are not allowed here");

        public Template? ResolveTemplate(string name, in ReadContext context) => throw context.Fail("templates are not allowed here");
    }
}
