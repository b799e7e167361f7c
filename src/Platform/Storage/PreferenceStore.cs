using System.Globalization;
using System.Text;
using System.Text.Json;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Storage;

/// <summary>
/// The persistent map of case-sensitive keys to one integer, float or string value each. Absent keys read as
/// 0 or the empty string, as does a key that holds another type. Saved by write-to-temporary, flush and
/// rename, so the file on disk is always either the old one or the new one.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _file;
    private readonly Log _log;

    /// <summary>A store kept in <paramref name="file"/>; null keeps it in memory only.</summary>
    public PreferenceStore(string? file, Log log)
    {
        _file = file;
        _log = log;
        if (file is not null)
        {
            Load(file);
        }
    }

    /// <summary>True when something changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public IReadOnlyDictionary<string, object> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out object? v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out object? v) && v is float f ? f : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out object? v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key) => IsDirty |= _values.Remove(key);

    /// <summary>Writes the store if it changed. Failures are logged and the values stay in memory for the next try.</summary>
    public void SaveIfDirty()
    {
        if (IsDirty)
        {
            Save();
        }
    }

    public void Save()
    {
        if (_file is null)
        {
            IsDirty = false;
            return;
        }
        string temporary = _file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_file))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Serialise();
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _file, overwrite: true);
            IsDirty = false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to {_file}: {error.Message}");
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out object? old) && old.Equals(value))
        {
            return;
        }
        _values[key] = value;
        IsDirty = true;
    }

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", 1);
            json.WriteStartObject("values");
            foreach ((string key, object value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        json.WriteNumber("int", i);
                        break;
                    case float f:
                        // Round-trip text keeps every bit of the float.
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

    private void Load(string file)
    {
        if (!File.Exists(file))
        {
            return;
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            Parse(bytes);
        }
        catch (Exception error) when (error is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _values.Clear();
            string aside = file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(file, aside, overwrite: true);
                _log.Error($"Preferences file {file} is unreadable ({error.Message}); moved to {aside} and starting with empty preferences");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preferences file {file} is unreadable ({error.Message}) and could not be moved aside ({moveError.Message}); starting with empty preferences");
            }
        }
    }

    private void Parse(byte[] bytes)
    {
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected { \"format\": 1, \"values\": { ... } }");
        }
        foreach (JsonProperty entry in values.EnumerateObject())
        {
            JsonProperty typed = entry.Value.ValueKind == JsonValueKind.Object ? entry.Value.EnumerateObject().FirstOrDefault() : default;
            _values[entry.Name] = typed.Name switch
            {
                "int" => typed.Value.GetInt32(),
                "float" => float.Parse(typed.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                "string" => typed.Value.GetString()!,
                _ => throw new FormatException($"key \"{entry.Name}\" has no int, float or string value"),
            };
        }
    }
}
