/*
 * Translates between scene names and their positions, using the "scenes" array of a JSON file.
 * Read checks the file's shape and passes the names on in file order, so moving an entry changes
 * the index it answers to.
 */
using System.Text.Json;
using Tiltstrike.Platform.Scenes.Loading;

namespace Tiltstrike.Platform.Scenes;

/// <summary>The numbered list of scenes from assets/build.json: index 0 the title, index 1 the campaign screen.</summary>
public sealed class BuildOrder
{
    private readonly List<string> _names;

    internal BuildOrder(List<string> names) => _names = names;

    public IReadOnlyList<string> Names => _names;

    /// <summary>
    /// Gives the first position when a name is listed twice and -1 when it is absent; NameAt turns
    /// that -1 into null.
    /// </summary>
    public int IndexOf(string name) => _names.IndexOf(name);

    public string? NameAt(int index) => index >= 0 && index < _names.Count ? _names[index] : null;

    /// <summary>Reads the build file; a missing file is an empty order, a broken or unreadable one an error naming the file.</summary>
    internal static BuildOrder Read(string file)
    {
        // A directory at this path is not treated as missing: it goes on to ReadAllText, whose
        // failure is reported as unreadable.
        if (!File.Exists(file) && !Directory.Exists(file))
        {
            return new BuildOrder([]);
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
            var names = new List<string>();
            JsonElement root = document.RootElement;
            // The object check comes first because TryGetProperty throws InvalidOperationException
            // on other kinds, which neither catch below handles.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                throw new SceneFormatException(file, null, "scenes", "expected { \"scenes\": [\"Title\", ...] }");
            }
            foreach (JsonElement scene in scenes.EnumerateArray())
            {
                names.Add(scene.ValueKind == JsonValueKind.String ? scene.GetString()! : throw new SceneFormatException(file, null, "scenes", "expected scene names"));
            }
            return new BuildOrder(names);
        }
        catch (JsonException error)
        {
            throw new SceneFormatException(file, null, null, "invalid JSON: " + error.Message);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new SceneFormatException(file, null, null, "cannot be read: " + error.Message);
        }
    }
}
