/*
 * Builds a throwaway assets folder of scene JSON and opens an engine on it, so the overlay can be
 * tested on tiny levels. The constructor writes the files first and creates the engine last. A
 * test then calls Start to load a scene, advances it with Run or RunSeconds, and reads Overlay,
 * Ship or AnalyticsLines, which look up the current state on each call.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.Analytics;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>
/// Small level scenes with the overlay: "Level1" and "Level2" in the build order after the title and the
/// campaign screen, and "Bare" outside it, without a game-over panel, pause or success panel.
/// </summary>
public sealed class Levels : IDisposable
{
    /// <summary>Frames of an exact binary length, so real-time due times compare exactly.</summary>
    public const float Frame = 0.25f;

    /// <summary>
    /// Goes into the settings file as the ads game id; Level2's overlay carries "authored-id" in
    /// its own field, so a test can tell the two sources apart.
    /// </summary>
    public const string SettingsGameId = "test-game";

    /// <summary>
    /// The argument is pasted between the braces of the overlay component, so it must be bare JSON
    /// members without outer braces.
    /// </summary>
    private static string LevelObjects(string uihandleFields) => $$"""
        { "name": "StarFighter", "tag": "Player", "components": { "ShipProbe": {} } },
        { "name": "UI", "components": { "uihandle": { {{uihandleFields}} } },
          "children": [
            { "name": "Pause", "active": false },
            { "name": "Success", "active": false },
            { "name": "Failure", "active": false },
            { "name": "GameOverPanel", "components": { "Wait": { "enabled": false } } }
          ] }
        """;

    /// <summary>
    /// Each path names a child of "UI" in LevelObjects; rename both together.
    /// </summary>
    private const string Panels = "\"pnl\": \"@UI/Pause\", \"sucpnl\": \"@UI/Success\", \"flpnl\": \"@UI/Failure\"";

    private readonly TempAssets _assets = new();

    public Levels()
    {
        _assets
            .Scene("Title", "[]")
            .Scene(SceneContract.CampaignScreen, "[]")
            .Scene("Credits", "[]")
            .Scene("Level1", $"[{LevelObjects(Panels)}]")
            .Scene("Level2", $"[{LevelObjects(Panels + ", \"gameId\": \"authored-id\"")}]")
            .Scene("Bare", """
                [ { "name": "StarFighter", "tag": "Player", "components": { "ShipProbe": {} } },
                  { "name": "UI", "components": { "uihandle": { "flpnl": "@UI/Failure" } },
                    "children": [ { "name": "Failure", "active": false } ] } ]
                """)
            .BuildOrder("Title", SceneContract.CampaignScreen, "Level1", "Level2")
            .Settings($$"""{ "ads": { "gameId": "{{SettingsGameId}}" }, "other": { "kept": true } }""");
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = _assets.Folder,
            ComponentAssemblies = [typeof(uihandle).Assembly, typeof(ShipProbe).Assembly],
        });
    }

    public Engine Engine { get; }

    /// <summary>
    /// Needs a loaded scene that holds the overlay; in "Title", which has no objects, the lookup
    /// finds nothing and this throws.
    /// </summary>
    public uihandle Overlay() => Engine.Scenes.Find(SceneContract.Overlay)!.Get<uihandle>()!;

    public ShipProbe Ship() => Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<ShipProbe>()!;

    public IReadOnlyList<string> AnalyticsLines => ((MemoryAnalyticsSink)GameAnalytics.Of(Engine).Sink).Lines;

    /// <summary>Loads a scene and runs until its components have started.</summary>
    public Levels Start(string scene)
    {
        Engine.Scenes.Load(scene);
        // These two frames already advance the engine by 0.5 s, which counts towards any time
        // measured from the load.
        Run(2);
        return this;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Rounds to whole frames: 1.1 s is 4.4 frames, so 4 run and only 1 s passes.
    /// </summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        Engine.Dispose();
        _assets.Dispose();
    }
}
