/*
 * Checks where analytics events go: appended as JSON lines to a file when the engine has a data
 * folder, kept in memory when it has none. It also checks that a file that can't be written is
 * logged once and not for each event.
 */
using System.Text.Json;
using Tiltstrike.Platform.Packages.Analytics;

namespace Tiltstrike.Platform.Tests.Packages;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder _temp = new("tiltstrike-analytics-");

    // Not made yet: a run without a data folder must not make one.
    private readonly string _data;

    public AnalyticsTests() => _data = _temp.Combine("data");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Events_are_appended_to_the_data_folder_as_json_lines_across_runs()
    {
        foreach (string level in new[] { "Stage1", "Stage2" })
        {
            // Each pass is a run of its own: the engine is disposed before the next one opens the
            // same folder.
            using var engine = new Engine(new EngineOptions { AssetsFolder = _data, DataFolder = _data });
            GameAnalytics analytics = GameAnalytics.Of(engine);
            analytics.GameStart();
            analytics.LevelFail(level);
        }

        string[] lines = File.ReadAllLines(Path.Combine(_data, GameAnalytics.FileName));
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString(), e.TryGetProperty("level", out JsonElement level) ? level.GetString() : null));
        // Events without a level give null, so the list checks order, names and levels together.
        Assert.Equal([("game_start", null), ("level_fail", "Stage1"), ("game_start", null), ("level_fail", "Stage2")], events);
    }

    [Fact]
    public void An_event_file_that_cannot_be_written_costs_one_line_until_it_works_again()
    {
        string file = Path.Combine(_data, "analytics.jsonl");
        // A folder in the file's place makes each write fail until it is deleted below.
        Directory.CreateDirectory(file);
        var log = new Diagnostics.Log();
        var sink = new FileAnalyticsSink(file, log);

        for (int i = 0; i < 50; i++)
        {
            sink.Append("{}");
        }
        Directory.Delete(file);
        sink.Append("{\"n\":1}");

        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(1, log.Count("written to " + file + " again"));
        // Only the last event is there: the 50 that failed are lost, not held back and written
        // later.
        Assert.Equal("{\"n\":1}\n", File.ReadAllText(file));
    }

    [Fact]
    public void Without_a_data_folder_events_stay_in_memory()
    {
        using var engine = new Engine(new EngineOptions { AssetsFolder = _data });

        GameAnalytics.Of(engine).LevelQuit("Stage1");

        // The second call to Of has to lead to the same sink that took the event, or its list
        // would be empty.
        var sink = Assert.IsType<MemoryAnalyticsSink>(GameAnalytics.Of(engine).Sink);
        Assert.Contains("\"level_quit\"", Assert.Single(sink.Lines), StringComparison.Ordinal);
        Assert.False(Directory.Exists(_data));
    }
}
