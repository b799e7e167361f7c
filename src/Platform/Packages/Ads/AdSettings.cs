using System.Globalization;
using System.Text.Json;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Packages.Ads;

/// <summary>
/// The advertising settings from the "ads" section of assets/settings.json, for example
/// <c>{ "ads": { "gameId": "...", "fillDelaySeconds": 3, "outcome": "finish" } }</c>. Only the game identifier
/// is required; every other value has a default. Other sections belong to other services and are left alone.
/// </summary>
public sealed record AdSettings(string GameId)
{
    public const string FileName = "settings.json";

    /// <summary>The longest an advert may run.</summary>
    public const float LongestPlaySeconds = 30f;

    /// <summary>Seconds of real time from initialisation until each placement has an advert to show.</summary>
    public float FillDelaySeconds { get; init; } = 3f;

    /// <summary>How every advert ends unless the player skips it first; <see cref="AdOutcome.None"/> never fills.</summary>
    public AdOutcome Outcome { get; init; } = AdOutcome.Finish;

    /// <summary>Seconds an advert plays when it is watched to the end (at most <see cref="LongestPlaySeconds"/>).</summary>
    public float PlaySeconds { get; init; } = 12f;

    /// <summary>Seconds into an advert at which it may be skipped.</summary>
    public float SkipAfterSeconds { get; init; } = 5f;

    /// <summary>The placements the service has adverts for; any other placement never becomes ready.</summary>
    public IReadOnlyList<string> Placements { get; init; } = ["rewardedVideo", "video", "banner"];

    /// <summary>The game's own adverts, shown in turn: a model template turning and a line of text.</summary>
    public IReadOnlyList<HouseAdvert> HouseAdverts { get; init; } = [];

    /// <summary>Reads the settings; a missing or broken file or value gives the defaults and a log line.</summary>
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
                && document.RootElement.TryGetProperty("ads", out JsonElement ads) && ads.ValueKind == JsonValueKind.Object)
            {
                return FromSection(ads, file, log);
            }
            log.Warning($"Adverts: {file} has no \"ads\": {{ \"gameId\": \"...\" }}; the advertising game identifier is empty");
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Adverts: {file} cannot be read ({error.Message}); the advertising game identifier is empty");
        }
        return new AdSettings("");
    }

    private static AdSettings FromSection(JsonElement ads, string file, Log log)
    {
        string gameId = "";
        if (ads.TryGetProperty("gameId", out JsonElement id) && id.ValueKind == JsonValueKind.String)
        {
            gameId = id.GetString()!;
        }
        else
        {
            log.Warning($"Adverts: {file} has no \"ads\": {{ \"gameId\": \"...\" }}; the advertising game identifier is empty");
        }
        var defaults = new AdSettings(gameId);
        AdOutcome outcome = defaults.Outcome;
        if (Text(ads, "outcome") is { } named && !AdOutcomes.TryParse(named, out outcome))
        {
            log.Warning($"Adverts: {file} has \"outcome\": \"{named}\"; expected {AdOutcomes.Names}, so adverts finish");
            outcome = AdOutcome.Finish;
        }
        return defaults with
        {
            FillDelaySeconds = Seconds(ads, "fillDelaySeconds", defaults.FillDelaySeconds, file, log),
            PlaySeconds = MathF.Min(LongestPlaySeconds, Seconds(ads, "playSeconds", defaults.PlaySeconds, file, log)),
            SkipAfterSeconds = Seconds(ads, "skipAfterSeconds", defaults.SkipAfterSeconds, file, log),
            Outcome = outcome,
            Placements = Names(ads, "placements") ?? defaults.Placements,
            HouseAdverts = House(ads),
        };
    }

    private static string? Text(JsonElement section, string name) =>
        section.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static HouseAdvert[] House(JsonElement section) =>
        section.TryGetProperty("houseAdverts", out JsonElement value) && value.ValueKind == JsonValueKind.Array
            ? [.. value.EnumerateArray()
                .Where(e => e.ValueKind == JsonValueKind.Object)
                .Select(e => new HouseAdvert(Text(e, "model") ?? "", Text(e, "line") ?? ""))
                .Where(h => h.Line.Length > 0)]
            : [];

    private static string[]? Names(JsonElement section, string name) =>
        section.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Array
            ? [.. value.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!)]
            : null;

    private static float Seconds(JsonElement section, string name, float fallback, string file, Log log)
    {
        if (!section.TryGetProperty(name, out JsonElement value))
        {
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float seconds) && float.IsFinite(seconds) && seconds >= 0f)
        {
            return seconds;
        }
        log.Warning($"Adverts: {file} has \"{name}\": {value.GetRawText()}; expected seconds of zero or more, so {fallback.ToString(CultureInfo.InvariantCulture)} is used");
        return fallback;
    }
}

/// <summary>One of the game's own adverts: the model template shown turning (may be empty) and its line of text.</summary>
public sealed record HouseAdvert(string Model, string Line);
