using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike.Game.Tests.Content;

/// <summary>Every shipped campaign level can be won: the built-in pilot clears it and reaches the success panel.</summary>
public class LevelsAreWinnableTests
{
    [Theory]
    [InlineData("Stage1", 1)]
    [InlineData("Stage2", 2)]
    [InlineData("Stage3", 3)]
    [InlineData("Stage4", 4)]
    public void The_autopilot_wins_the_level_and_the_next_one_opens(string level, int number)
    {
        using Engine engine = Fly(level, out LevelOutcome outcome);

        Assert.Equal(LevelOutcome.Succeeded, outcome.Value);
        Assert.Equal(number + 1, engine.Preferences.GetInt(PrefKeys.lvl));
    }

    [Fact]
    public void Winning_the_last_level_rolls_the_credits()
    {
        using Engine engine = Fly("Stage5", out LevelOutcome outcome);

        Assert.Equal(LevelOutcome.Credits, outcome.Value);
        Assert.Equal("Credits", engine.Scenes.Active!.Name);
    }

    /// <summary>Lets the pilot fly the level for up to five minutes, until the run has an outcome.</summary>
    private static Engine Fly(string level, out LevelOutcome outcome)
    {
        var engine = new Engine(new EngineOptions
        {
            AssetsFolder = ShippedAssets.Folder,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = level, Seconds = 300 });
        GameSession.Prepare(session);
        session.Begin();
        outcome = LevelOutcome.Of(engine);
        while (outcome.Value == LevelOutcome.Running && session.Step(1f / 60f))
        {
        }
        return engine;
    }
}
