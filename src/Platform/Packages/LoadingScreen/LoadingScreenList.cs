using System.Text.Json;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Packages.LoadingScreen;

/// <summary>One level the loading screen knows: the scene it loads and what it shows meanwhile.</summary>
public sealed record LoadingScreenEntry(string Scene, string Title, string Tip);

/// <summary>The loading screen's list of scenes, read from assets/loading-screens.json.</summary>
public sealed class LoadingScreenList
{
    public const string FileName = "loading-screens.json";

    private LoadingScreenList(List<LoadingScreenEntry> entries) => Entries = entries;

    public IReadOnlyList<LoadingScreenEntry> Entries { get; }

    /// <summary>The entry whose scene has that name, or null.</summary>
    public LoadingScreenEntry? Find(string scene)
    {
        foreach (LoadingScreenEntry entry in Entries)
        {
            if (entry.Scene == scene)
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>The list in the assets folder, or null (with one log line) when it is missing or broken.</summary>
    public static LoadingScreenList? Read(string assetsFolder, Log log)
    {
        string file = Path.Combine(assetsFolder, FileName);
        if (!File.Exists(file) && !Directory.Exists(file))
        {
            return null;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var entries = new List<LoadingScreenEntry>();
            foreach (JsonElement item in document.RootElement.GetProperty("scenes").EnumerateArray())
            {
                entries.Add(new LoadingScreenEntry(
                    item.GetProperty("scene").GetString() ?? "",
                    item.TryGetProperty("title", out JsonElement title) ? title.GetString() ?? "" : "",
                    item.TryGetProperty("tip", out JsonElement tip) ? tip.GetString() ?? "" : ""));
            }
            return new LoadingScreenList(entries);
        }
        catch (Exception error) when (error is JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            log.Error($"{file} cannot be read: {error.Message}");
            return null;
        }
    }
}
