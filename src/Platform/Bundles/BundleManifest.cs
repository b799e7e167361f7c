using System.Text.Json;

namespace Tiltstrike.Platform.Bundles;

/// <summary>One scene a bundle offers, with what the loading screen shows while it loads.</summary>
public sealed record BundleSceneEntry(string Path, string Title, string Tip);

/// <summary>The size and SHA-256 (lower-case hex) an entry must have.</summary>
public sealed record BundleEntryCheck(long Size, string Sha256);

/// <summary>
/// The bundle's own description, "manifest.json" at its root: format version, name, its scenes in order
/// and a checksum for every other entry.
/// </summary>
public sealed record BundleManifest(string Name, IReadOnlyList<BundleSceneEntry> Scenes, IReadOnlyDictionary<string, BundleEntryCheck> Entries)
{
    public const int Format = 1;

    /// <summary>Reads a manifest; any fault is a <see cref="BundleRefusedException"/> naming it.</summary>
    public static BundleManifest Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(utf8.ToArray());
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Refuse("it is not a JSON object");
            }
            if (!root.TryGetProperty("format", out JsonElement format) || !format.TryGetInt32(out int version) || version != Format)
            {
                throw Refuse($"its format is not {Format}");
            }
            string name = Text(root, "name");
            if (name.Length == 0 || BundleEntryPaths.Unsafe(name) is not null || name.Contains('/'))
            {
                throw Refuse("its name is empty or not a plain name");
            }
            var scenes = new List<BundleSceneEntry>();
            foreach (JsonElement scene in Array(root, "scenes").EnumerateArray())
            {
                scenes.Add(new BundleSceneEntry(Text(scene, "path"), Optional(scene, "title"), Optional(scene, "tip")));
            }
            var entries = new Dictionary<string, BundleEntryCheck>(StringComparer.Ordinal);
            if (!root.TryGetProperty("entries", out JsonElement listed) || listed.ValueKind != JsonValueKind.Object)
            {
                throw Refuse("it has no \"entries\" object");
            }
            foreach (JsonProperty entry in listed.EnumerateObject())
            {
                if (!entry.Value.TryGetProperty("size", out JsonElement size) || !size.TryGetInt64(out long bytes) || bytes < 0)
                {
                    throw Refuse($"entry \"{entry.Name}\" has no size");
                }
                string sha = Text(entry.Value, "sha256");
                if (sha.Length != 64 || !sha.All(Uri.IsHexDigit))
                {
                    throw Refuse($"entry \"{entry.Name}\" has no SHA-256");
                }
                entries[entry.Name] = new BundleEntryCheck(bytes, sha.ToLowerInvariant());
            }
            return new BundleManifest(name, scenes, entries);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw Refuse(error.Message);
        }
    }

    /// <summary>The manifest as the bundle stores it.</summary>
    public byte[] ToUtf8()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("name", Name);
            json.WriteStartArray("scenes");
            foreach (BundleSceneEntry scene in Scenes)
            {
                json.WriteStartObject();
                json.WriteString("path", scene.Path);
                json.WriteString("title", scene.Title);
                json.WriteString("tip", scene.Tip);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartObject("entries");
            foreach ((string path, BundleEntryCheck check) in Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(path);
                json.WriteNumber("size", check.Size);
                json.WriteString("sha256", check.Sha256);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static BundleRefusedException Refuse(string why) => new($"the manifest cannot be read: {why}");

    private static string Text(JsonElement element, string key) =>
        element.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw Refuse($"\"{key}\" is missing or not a string");

    private static string Optional(JsonElement element, string key) =>
        element.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    private static JsonElement Array(JsonElement element, string key) =>
        element.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.Array
            ? value
            : throw Refuse($"\"{key}\" is missing or not a list");
}
