using System.Text.Json;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>
/// Where the online board is and the codes it asks for, from the "leaderboard" section of
/// assets/settings.json: <c>{ "leaderboard": { "baseUrl": "...", "writeCode": "...", "readCode": "..." } }</c>.
/// </summary>
public sealed record LeaderboardSettings(string BaseUrl, string WriteCode, string ReadCode)
{
    /// <summary>
    /// The board the game hosts itself: loopback with port 0, which the executable replaces by the port
    /// its own board service was given when it started.
    /// </summary>
    public const string LocalDefault = "http://127.0.0.1:0/lb/";

    public const string Section = "leaderboard";

    public bool IsLocalDefault => string.Equals(BaseUrl, LocalDefault, StringComparison.OrdinalIgnoreCase);

    /// <summary>The engine's settings: set by the host, else read from its assets folder on first use.</summary>
    public static LeaderboardSettings Of(Engine engine) => engine.GetOrAddService(static e => Read(e.Scenes.AssetsFolder, e.Log));

    /// <summary>Reads the settings; a missing or broken file or section gives the local default and a log line.</summary>
    public static LeaderboardSettings Read(string assetsFolder, Log log)
    {
        var fallback = new LeaderboardSettings(LocalDefault, "", "");
        string file = Path.Combine(assetsFolder, Ads.AdSettings.FileName);
        if (!File.Exists(file))
        {
            log.Warning($"Leaderboard: no {Ads.AdSettings.FileName} in {assetsFolder}; the board has no codes");
            return fallback;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(Section, out JsonElement board) && board.ValueKind == JsonValueKind.Object)
            {
                return new LeaderboardSettings(Text(board, "baseUrl") ?? LocalDefault, Text(board, "writeCode") ?? "", Text(board, "readCode") ?? "");
            }
            log.Warning($"Leaderboard: {file} has no \"{Section}\" section; the board has no codes");
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Leaderboard: {file} cannot be read ({error.Message}); the board has no codes");
        }
        return fallback;
    }

    private static string? Text(JsonElement section, string property) =>
        section.TryGetProperty(property, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
