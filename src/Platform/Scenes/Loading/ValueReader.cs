/*
 * Turns JSON values into the .NET values that authored fields take, choosing the conversion by the
 * target type. ValueReader.Read is the entry: it tests target types in a fixed order, hands single
 * values to small helpers, and is called again by Items and Record for list elements and nested
 * objects. A ReadContext goes down with each call, and nested steps pass on a copy with a longer
 * field path, so an error names the exact element. References and template names are left to the
 * context's IReferenceResolver; the reader itself keeps no state between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Scenes.Loading;

/// <summary>Where a value is being read, and how its references resolve.</summary>
internal readonly record struct ReadContext(string File, string ObjectPath, string Field, ObjectPlan? Anchor, IReferenceResolver Resolver)
{
    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw context.Fail(...)"
    /// inside conditional, switch and ?? expressions.
    /// </summary>
    public SceneFormatException Fail(string problem) => new(File, ObjectPath, Field, problem);
}

/// <summary>Resolves "@path" references and template names while values are read.</summary>
internal interface IReferenceResolver
{
    /// <summary>The object, transform or component a path names, or null when checking only.</summary>
    object? ResolvePath(string path, Type wanted, in ReadContext context);

    /// <summary>
    /// Read passes the result on as the field's value, so null here ends up the same as an authored
    /// JSON null.
    /// </summary>
    Template? ResolveTemplate(string name, in ReadContext context);
}

/// <summary>Converts authored JSON values into field values, with an error naming the field on any mismatch.</summary>
internal static class ValueReader
{
    /// <summary>
    /// The order of the tests matters: the last case accepts any struct and any class with a public
    /// parameterless constructor, so types with their own notation must be caught above it. Lists
    /// and records are built anew on each call, which keeps instances from sharing them.
    /// </summary>
    public static object? Read(Type type, JsonElement json, in ReadContext context)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return json.ValueKind == JsonValueKind.Null ? null : Read(nullable, json, context);
        }
        if (type == typeof(float))
        {
            return Single(json, context);
        }
        if (type == typeof(double))
        {
            return Number(json, context);
        }
        if (type == typeof(int))
        {
            return Integer(json, context);
        }
        if (type == typeof(long))
        {
            // The kind is tested first because TryGetInt64 throws on anything but a JSON number.
            // It returns false for 1.5 or a value outside the range of long, and both end in the
            // same error.
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long l) ? l : throw context.Fail("expected a whole number");
        }
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw context.Fail("expected true or false"),
            };
        }
        if (type == typeof(string))
        {
            return json.ValueKind switch
            {
                JsonValueKind.String => json.GetString(),
                JsonValueKind.Null => null,
                _ => throw context.Fail("expected a string"),
            };
        }
        if (type.IsEnum)
        {
            return Enumeration(type, json, context);
        }
        if (type == typeof(Vector2))
        {
            float[] v = Numbers(json, 2, 2, context, "[x, y]");
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] v = Numbers(json, 3, 3, context, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Quaternion))
        {
            // A rotation is authored as three angles, not as four quaternion components; a list of
            // four numbers is rejected by the length check.
            float[] v = Numbers(json, 3, 3, context, "Euler angles [x, y, z] in degrees");
            return Spatial.FromEuler(new Vector3(v[0], v[1], v[2]));
        }
        if (type == typeof(Rgba))
        {
            return Colour(json, context);
        }
        if (type == typeof(Template))
        {
            if (json.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            if (json.ValueKind != JsonValueKind.String)
            {
                throw context.Fail("expected a template name");
            }
            return context.Resolver.ResolveTemplate(json.GetString()!, context);
        }
        // Must come before the record case, which would otherwise build a loose new component from
        // any component class with a public parameterless constructor instead of pointing at one
        // in the scene.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return Reference(type, json, context);
        }
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            List<object?> items = Items(element, json, context);
            // Items hands back boxed values, so the array is created with the real element type
            // and SetValue unboxes each one into it.
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in Items(element, json, context))
            {
                list.Add(item);
            }
            return list;
        }
        // Structs are let in without the constructor test because reflection lists no
        // parameterless constructor for a struct that doesn't declare one, though Activator can
        // still create it.
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        {
            return Record(type, json, context);
        }
        throw context.Fail($"values of type {type.Name} cannot be authored");
    }

    /// <summary>The authorable public fields and settable properties of a type, by exact name.</summary>
    public static MemberInfo? FindMember(Type type, string name, out Type valueType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        if (type.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } field)
        {
            valueType = field.FieldType;
            return field;
        }
        // CanWrite is also true for a private setter, hence the separate IsPublic test. Settable
        // properties declared on Component itself are kept out of reach of authored data; those
        // declared by its subclasses are allowed.
        if (type.GetProperty(name, flags) is { CanWrite: true } property && property.SetMethod!.IsPublic
            && property.DeclaringType != typeof(Component))
        {
            valueType = property.PropertyType;
            return property;
        }
        // Only fills the out parameter; callers must check the returned member for null before
        // using the type.
        valueType = typeof(void);
        return null;
    }

    private static double Number(JsonElement json, in ReadContext context) =>
        json.ValueKind == JsonValueKind.Number ? json.GetDouble() : throw context.Fail("expected a number");

    private static int Integer(JsonElement json, in ReadContext context) =>
        json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i) ? i : throw context.Fail("expected a whole number");

    /// <summary>
    /// A name must match a member exactly, including case; a number is converted without checking
    /// that a member has that value.
    /// </summary>
    private static object Enumeration(Type type, JsonElement json, in ReadContext context)
    {
        // TryParse also accepts digits in a string and comma-separated names, so IsDefined then
        // rejects any result that is not itself a defined value.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out object? named)
            && Enum.IsDefined(type, named))
        {
            return named;
        }
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int number))
        {
            return Enum.ToObject(type, number);
        }
        throw context.Fail($"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Both bounds are inclusive, and the result is as long as the authored list, which lets Colour
    /// tell three channels from four. The shape text appears only in the error.
    /// </summary>
    private static float[] Numbers(JsonElement json, int min, int max, in ReadContext context, string shape)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max)
        {
            throw context.Fail($"expected {shape}");
        }
        float[] values = new float[json.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw context.Fail($"expected {shape}");
            }
            values[i++] = Single(item, context);
        }
        return values;
    }

    /// <summary>A number that fits a float: 1e39 would silently become infinity and poison every pose it touches.</summary>
    private static float Single(JsonElement json, in ReadContext context)
    {
        // Reading as double first lets an oversized number show up as infinity after the cast,
        // where the finite check catches it. The raw text puts the number in the error as it was
        // authored.
        float value = (float)Number(json, context);
        return float.IsFinite(value) ? value : throw context.Fail($"{json.GetRawText()} is beyond the range of a number here");
    }

    private static Rgba Colour(JsonElement json, in ReadContext context)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!;
            // The lengths count the "#", so 7 means six hex digits and 9 means eight.
            if (text.StartsWith('#') && (text.Length == 7 || text.Length == 9)
                && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
            {
                if (text.Length == 7)
                {
                    // Adds an opaque alpha byte so both forms share one layout: "#FF8000" parses
                    // to 0xFF8000 and becomes 0xFF8000FF, which unpacks below to red 1, green 128
                    // / 255 (about 0.5), blue 0 and alpha 1.
                    hex = (hex << 8) | 0xFF;
                }
                return new Rgba(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
            throw context.Fail("expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        }
        float[] v = Numbers(json, 3, 4, context, "a colour [r, g, b] or [r, g, b, a] with channels 0 to 1, or \"#RRGGBB\"");
        return new Rgba(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static object? Reference(Type type, JsonElement json, in ReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        // Any JSON kind other than a string becomes null here, so a number and a string without
        // "@" give the same error.
        string? text = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
        if (text is null || !text.StartsWith('@'))
        {
            throw context.Fail("expected a reference \"@Path/To/Object\" or null");
        }
        return context.Resolver.ResolvePath(text[1..], type, context);
    }

    private static List<object?> Items(Type element, JsonElement json, in ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw context.Fail("expected a list [ ... ]");
        }
        var items = new List<object?>(json.GetArrayLength());
        int index = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // The index goes into the field path, so a bad third element of "points" is reported
            // as "points[2]". The copy leaves the caller's context unchanged.
            items.Add(Read(element, item, context with { Field = $"{context.Field}[{index}]" }));
            index++;
        }
        return items;
    }

    private static object Record(Type type, JsonElement json, in ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw context.Fail($"expected an object with the fields of {type.Name}");
        }
        // Held as object so that a struct stays in one box: SetValue writes into that box, while a
        // typed copy would lose the writes. Members the JSON leaves out keep what construction
        // gave them.
        object instance = Activator.CreateInstance(type)!;
        foreach (JsonProperty property in json.EnumerateObject())
        {
            ReadContext inner = context with { Field = context.Field + "." + property.Name };
            // An unknown name stops the read instead of being skipped, so a misspelt field is
            // reported with its full path, such as "points[2].sped".
            MemberInfo member = FindMember(type, property.Name, out Type valueType) ?? throw inner.Fail($"{type.Name} has no field of that name");
            // Properties are handled in document order, so when a name appears twice the later
            // value overwrites the earlier one.
            object? value = Read(valueType, property.Value, inner);
            if (member is FieldInfo field)
            {
                field.SetValue(instance, value);
            }
            else
            {
                ((PropertyInfo)member).SetValue(instance, value);
            }
        }
        return instance;
    }
}
