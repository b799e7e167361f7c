using System.Text;
using System.Text.Json;

namespace Tiltstrike.Platform.Packages.Analytics;

/// <summary>
/// Stand-in for the analytics service: the game-start, level-complete, level-fail and level-quit events,
/// each written as one JSON line, to "analytics.jsonl" in the data folder, or kept in memory when the
/// engine has no data folder. Levels are named after their scene. A playback sends none.
/// </summary>
public sealed class GameAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Engine _engine;

    public GameAnalytics(Engine engine, IAnalyticsSink sink)
    {
        _engine = engine;
        Sink = sink;
    }

    public IAnalyticsSink Sink { get; }

    /// <summary>The engine's analytics, made on first use with the sink its options call for.</summary>
    public static GameAnalytics Of(Engine engine) => engine.GetOrAddService(static e =>
    {
        IAnalyticsSink sink = e.Options.DataFolder is { } folder
            ? new FileAnalyticsSink(Path.Combine(folder, FileName), e.Log)
            : new MemoryAnalyticsSink();
        return new GameAnalytics(e, sink);
    });

    public void GameStart() => Send("game_start", null);

    public void LevelComplete(string level) => Send("level_complete", level);

    public void LevelFail(string level) => Send("level_fail", level);

    public void LevelQuit(string level) => Send("level_quit", level);

    private void Send(string name, string? level)
    {
        if (_engine.Replays.Playing is not null)
        {
            // A playback is a run already flown: its events were sent while it was flown.
            return;
        }
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            if (level is not null)
            {
                json.WriteString("level", level);
            }
            json.WriteNumber("frame", _engine.Clock.Frame);
            json.WriteNumber("realTime", Math.Round(_engine.Clock.RealTimePrecise, 3));
            json.WriteEndObject();
        }
        Sink.Append(Encoding.UTF8.GetString(buffer.ToArray()));
        _engine.Log.Info(level is null ? $"Analytics: {name}" : $"Analytics: {name} \"{level}\"");
    }
}
