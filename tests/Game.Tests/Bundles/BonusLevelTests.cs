using System.Diagnostics;
using Tiltstrike.Game.Content;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Bundles;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>The bonus level as a new player gets it: served by the game's own local service, downloaded, flown and won.</summary>
public sealed class BonusLevelTests
{
    [Fact]
    public void The_game_serves_the_bonus_pack_and_the_pilot_downloads_flies_and_wins_it()
    {
        using var data = new TempFolder("tiltstrike-bundle-tests-");
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            DataFolder = data.Path,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        engine.Network.Override = true;
        LocalBoard? service = LocalBoard.StartIfLocal(engine, offline: false, data.Path);
        Assert.NotNull(service);
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = SceneContract.CampaignScreen, Seconds = 400 });
        GameSession.Prepare(session);
        session.Begin();
        for (int i = 0; i < 3; i++)
        {
            session.Step(1f / 60f);
        }

        Assert.True(Hud.Click(engine, "Download"));
        var wall = Stopwatch.StartNew();
        AssetBundleSceneLoader loader = engine.Scenes.FindComponent<AssetBundleSceneLoader>()!;
        // Each headless step waits for the service's start and the download itself; the bound is the game's own for a fetch.
        while (loader.downloaded != 1 && wall.Elapsed < BundleService.TimeLimit)
        {
            session.Step(1f / 60f);
        }
        Assert.Equal(1, loader.downloaded);
        Assert.True(Hud.Click(engine, "PLAY"));
        LevelOutcome outcome = LevelOutcome.Of(engine);
        while (outcome.Value == LevelOutcome.Running && session.Step(1f / 60f))
        {
        }

        Assert.Equal("Nebula", engine.Scenes.Active!.Name);
        Assert.Equal(LevelOutcome.Succeeded, outcome.Value);
        Assert.True(engine.Log.Contains("WON"));
        Assert.Equal(1, engine.Preferences.GetInt(PrefKeys.lvl));
        // A pack's level has no next one in the build order, so its success panel offers only replay and the campaign.
        Assert.NotNull(engine.Scenes.Find("Replay"));
        Assert.Null(engine.Scenes.Find("Next"));

        // Flying it again finds the pack's scene by its name, as the overlay asks for it.
        Assert.True(Hud.Click(engine, "Replay"));
        session.Step(1f / 60f);
        session.Step(1f / 60f);
        Assert.Equal("Nebula", engine.Scenes.Active!.Name);
        Assert.NotNull(engine.Scenes.Find("Relay Beacon"));
        Assert.Equal(0, engine.Log.Lines.Count(l => l.Text.StartsWith("Scene not loaded", StringComparison.Ordinal)));
        service?.Dispose();
        engine.Dispose();
    }
}
