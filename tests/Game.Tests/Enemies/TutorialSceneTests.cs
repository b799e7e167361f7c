using Tiltstrike.Game.Enemies;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike.Game.Tests.Enemies;

/// <summary>The shipped practice scene, flown end to end by the built-in pilot.</summary>
public class TutorialSceneTests
{
    [Fact]
    public void The_pilot_flies_the_lap_clears_the_targets_and_finishes_with_every_prompt_shown()
    {
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = ShippedAssets.Folder,
            Seed = 3,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = "tutorial", Seconds = 90 });
        GameSession.Prepare(session);
        session.Begin();
        session.RunHeadless();

        Tutorial tutorial = engine.Scenes.FindWithTag(FlightNames.PlayerTag)!.Get<Tutorial>()!;
        Assert.Equal(3, tutorial.enemies.Count);
        Assert.True(engine.Log.Contains(FlightNames.Won), $"no finish: prompt {tutorial.i}, targets left {engine.Scenes.CountWithTag(FlightNames.EnemyTag)}, ship at {tutorial.Transform.Position}");
        Assert.Equal(tutorial.prompts.Count - 1, tutorial.i);
        Assert.Equal(tutorial.prompts[^1], tutorial.prmpt!.text);
        Assert.All(tutorial.enemies, target => Assert.True(target.IsRemoved));
        Assert.Equal(1, engine.Preferences.GetInt("FT"));
    }
}
