/*
 * Checks how advert settings are read from a JSON file in the assets folder, and what is logged
 * when it is missing, broken or holds bad values. Each case writes its file, reads it with a fresh
 * log, then compares the settings and the log.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Packages.Ads;

namespace Tiltstrike.Platform.Tests.Packages;

public sealed class AdSettingsTests : IDisposable
{
    private readonly TempFolder _assets = new("tiltstrike-ads-");

    public void Dispose() => _assets.Dispose();

    [Theory]
    [InlineData("""{ "ads": { "gameId": "g-42" }, "bundles": { "url": "x" } }""", "g-42", null)]
    [InlineData("""{ "bundles": {} }""", "", LogLevel.Warning)]
    [InlineData("""{ "ads": { "gameId": 42 } }""", "", LogLevel.Warning)]
    [InlineData("""{ "ads": """, "", LogLevel.Error)]
    [InlineData(null, "", LogLevel.Warning)]
    public void The_game_identifier_comes_from_the_settings_file_and_a_missing_one_is_logged(string? file, string gameId, LogLevel? logged)
    {
        // Null stands for no file at all, which is a warning; JSON that breaks off is an error.
        if (file is not null)
        {
            File.WriteAllText(_assets.Combine(AdSettings.FileName), file);
        }
        using var log = new Log();

        AdSettings settings = AdSettings.Read(_assets.Path, log);

        Assert.Equal(gameId, settings.GameId);
        // The cast to a nullable level makes an empty log give null instead of the enum's default,
        // and SingleOrDefault throws if there is more than one line.
        Assert.Equal(logged, log.Lines.Select(l => (LogLevel?)l.Level).SingleOrDefault());
    }

    /// <summary>
    /// A play time of 90 is cut to the longest allowed without a warning. A negative delay or
    /// unknown outcome falls back to its default with one, while absent values take the defaults
    /// silently.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": { "gameId": "g", "fillDelaySeconds": 0.5, "outcome": "skip", "playSeconds": 90 } }""", 0.5f, AdOutcome.Skip, AdSettings.LongestPlaySeconds, false)]
    [InlineData("""{ "ads": { "gameId": "g", "fillDelaySeconds": -1, "outcome": "sometimes" } }""", 3f, AdOutcome.Finish, 12f, true)]
    [InlineData("""{ "ads": { "gameId": "g" } }""", 3f, AdOutcome.Finish, 12f, false)]
    public void The_advert_timeline_and_outcome_come_from_the_settings_and_bad_values_fall_back(string file, float fill, AdOutcome outcome, float play, bool warned)
    {
        File.WriteAllText(_assets.Combine(AdSettings.FileName), file);
        using var log = new Log();

        AdSettings settings = AdSettings.Read(_assets.Path, log);

        Assert.Equal((fill, outcome, play), (settings.FillDelaySeconds, settings.Outcome, settings.PlaySeconds));
        Assert.Equal(warned, log.Lines.Any(l => l.Level == LogLevel.Warning));
    }
}
