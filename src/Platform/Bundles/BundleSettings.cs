using System.Text.Json;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Bundles;

/// <summary>
/// The "bundles" section of assets/settings.json: <c>{ "bundles": { "url": "...", "serve": "bundles/nebula" } }</c>.
/// <c>url</c> is the configured bundle address (loopback with port 0 is the game's own service); <c>serve</c>,
/// when given, is a bundle source folder under the assets that the game packs for its own service to serve.
/// </summary>
public sealed record BundleSettings(string Url, string? Serve)
{
    public const string FileName = "settings.json";

    /// <summary>Reads the section; a missing or broken one gives an empty URL and, where broken, a log line.</summary>
    public static BundleSettings Read(string assetsFolder, Log log)
    {
        string file = Path.Combine(assetsFolder, FileName);
        if (!File.Exists(file))
        {
            return new BundleSettings("", null);
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("bundles", out JsonElement bundles) && bundles.ValueKind == JsonValueKind.Object)
            {
                return new BundleSettings(Text(bundles, "url") ?? "", Text(bundles, "serve"));
            }
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Bundles: {file} cannot be read ({error.Message}); no bundle URL is configured");
        }
        return new BundleSettings("", null);
    }

    private static string? Text(JsonElement section, string key) =>
        section.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
