using System.Text.Json;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Packages.Ads;

/// <summary>
/// The advertising settings from the "ads" section of assets/settings.json:
/// <c>{ "ads": { "gameId": "..." } }</c>. Other sections belong to other services and are left alone.
/// </summary>
public sealed record AdSettings(string GameId)
{
    public const string FileName = "settings.json";

    /// <summary>Reads the settings; a missing or broken file or section gives an empty game identifier and a log line.</summary>
    public static AdSettings Read(string assetsFolder, Log log)
    {
        string file = Path.Combine(assetsFolder, FileName);
        if (!File.Exists(file))
        {
            log.Warning($"Adverts: no {FileName} in {assetsFolder}; the advertising game identifier is empty");
            return new AdSettings("");
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("ads", out JsonElement ads) && ads.ValueKind == JsonValueKind.Object
                && ads.TryGetProperty("gameId", out JsonElement gameId) && gameId.ValueKind == JsonValueKind.String)
            {
                return new AdSettings(gameId.GetString()!);
            }
            log.Warning($"Adverts: {file} has no \"ads\": {{ \"gameId\": \"...\" }}; the advertising game identifier is empty");
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Adverts: {file} cannot be read ({error.Message}); the advertising game identifier is empty");
        }
        return new AdSettings("");
    }
}
