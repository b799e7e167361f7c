using System.Globalization;
using System.Text.Json;

namespace Tiltstrike.Platform.Storage;

/// <summary>
/// The preference file's format, <c>{ "format": 1, "values": { "key": { "int": 3 }, ... } }</c>: writing it,
/// and reading it entry by entry so that one damaged entry costs that entry alone.
/// </summary>
internal static class PreferenceFile
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads every entry that makes sense into <paramref name="into"/> and names the others in
    /// <paramref name="leftOut"/> with what is wrong. A file that is not such an object at all throws.
    /// </summary>
    public static void Read(byte[] bytes, Dictionary<string, object> into, List<(string Key, string Problem)> leftOut)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(ByteOrderMark))
        {
            // Editors on some systems add one; it says nothing about the values.
            text = text[ByteOrderMark.Length..];
        }
        using JsonDocument document = JsonDocument.Parse(text);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected { \"format\": 1, \"values\": { ... } }");
        }
        foreach (JsonProperty entry in values.EnumerateObject())
        {
            if (Value(entry.Value, out string? problem) is { } value)
            {
                into[entry.Name] = value;
            }
            else
            {
                into.Remove(entry.Name);
                leftOut.Add((entry.Name, problem!));
            }
        }
    }

    private static object? Value(JsonElement holder, out string? problem)
    {
        problem = null;
        if (holder.ValueKind != JsonValueKind.Object)
        {
            problem = "expected { \"int\": ... }, { \"float\": ... } or { \"string\": ... }";
            return null;
        }
        JsonProperty typed = holder.EnumerateObject().FirstOrDefault();
        JsonElement value = typed.Value;
        switch (typed.Name)
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return i;
            case "int":
                problem = $"\"int\" holds {Describe(value)}, not a whole number from {int.MinValue} to {int.MaxValue}";
                return null;
            case "float" when value.ValueKind == JsonValueKind.String && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                return f;
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float number):
                return number;
            case "float":
                problem = $"\"float\" holds {Describe(value)}, not a number";
                return null;
            case "string" when value.ValueKind == JsonValueKind.String:
                return value.GetString()!;
            case "string":
                problem = $"\"string\" holds {Describe(value)}";
                return null;
            default:
                problem = "no int, float or string value";
                return null;
        }
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        _ => "nothing",
    };

    public static byte[] Write(IReadOnlyDictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", 1);
            json.WriteStartObject("values");
            foreach ((string key, object value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        json.WriteNumber("int", i);
                        break;
                    case float f:
                        // Round-trip text keeps every bit of the float, and can say NaN and infinity.
                        json.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("string", (string)value);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>A name beside <paramref name="file"/> for a damaged copy that no earlier copy has taken.</summary>
    public static string AsideName(string file, DateTime utcNow)
    {
        string stem = file + ".corrupt-" + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return candidate;
    }
}
