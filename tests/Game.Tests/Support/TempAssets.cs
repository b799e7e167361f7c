namespace Tiltstrike.Game.Tests.Support;

/// <summary>An assets folder of its own for one test: scene files, a build order and settings, deleted afterwards.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tiltstrike-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(Folder, "templates"));
    }

    public string Folder { get; }

    public TempAssets Scene(string name, string objectsJson)
    {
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
        File.WriteAllText(Path.Combine(Folder, "build.json"), $$"""{ "scenes": [{{string.Join(", ", scenes.Select(s => $"\"{s}\""))}}] }""");
        return this;
    }

    public TempAssets Settings(string json)
    {
        File.WriteAllText(Path.Combine(Folder, "settings.json"), json);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
