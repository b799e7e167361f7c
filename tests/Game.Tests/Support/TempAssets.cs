/*
 * Writes the files of a small assets folder into a temporary directory. The constructor creates
 * the subfolders that Scene and Template write into, and each writer returns the same instance so
 * calls can be chained.
 */
namespace Tiltstrike.Game.Tests.Support;

/// <summary>An assets folder of its own for one test: scene files, a build order and settings, deleted afterwards.</summary>
public sealed class TempAssets : IDisposable
{
    private readonly TempFolder _folder = new("tiltstrike-game-tests-");

    public TempAssets()
    {
        Directory.CreateDirectory(_folder.Combine("scenes"));
        Directory.CreateDirectory(_folder.Combine("templates"));
    }

    public string Folder => _folder.Path;

    public TempAssets Scene(string name, string objectsJson)
    {
        // The name and the objects are inserted unescaped, so objectsJson must be a complete JSON
        // array; writing the same name again replaces the file.
        File.WriteAllText(Path.Combine(Folder, "scenes", name + ".json"), $$"""{ "format": 1, "name": "{{name}}", "objects": {{objectsJson}} }""");
        return this;
    }

    public TempAssets Template(string name, string componentsJson)
    {
        File.WriteAllText(Path.Combine(Folder, "templates", name + ".json"), $$"""{ "format": 1, "name": "{{name}}", "components": {{componentsJson}} }""");
        return this;
    }

    public TempAssets BuildOrder(params string[] scenes)
    {
        // For "A" and "B" this writes { "scenes": ["A", "B"] }, keeping the order of the
        // arguments.
        File.WriteAllText(Path.Combine(Folder, "build.json"), $$"""{ "scenes": [{{string.Join(", ", scenes.Select(s => $"\"{s}\""))}}] }""");
        return this;
    }

    public TempAssets Settings(string json)
    {
        File.WriteAllText(Path.Combine(Folder, "settings.json"), json);
        return this;
    }

    public void Dispose() => _folder.Dispose();
}
