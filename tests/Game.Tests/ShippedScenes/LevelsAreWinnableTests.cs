using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike.Game.Tests.ShippedScenes;

/// <summary>
/// Every shipped campaign level can be won: the built-in pilot clears it and reaches the success panel, with
/// the starter ship (a fresh player's, before any hangar visit) and with the heaviest and slowest ship.
/// </summary>
public class LevelsAreWinnableTests
{
    /// <summary>The heaviest ship of the catalogue, owned, with its catalogue stats.</summary>
    private const string Heaviest = "Leviathan";
    private const string HeaviestRecord = "34.104.208.";

    [Theory]
    [InlineData("Stage1", 1, null)]
    [InlineData("Stage2", 2, null)]
    [InlineData("Stage3", 3, null)]
    [InlineData("Stage4", 4, null)]
    [InlineData("Stage1", 1, Heaviest)]
    [InlineData("Stage2", 2, Heaviest)]
    [InlineData("Stage3", 3, Heaviest)]
    [InlineData("Stage4", 4, Heaviest)]
    public void The_autopilot_wins_the_level_and_the_next_one_opens(string level, int number, string? ship)
    {
        using Engine engine = Fly(level, ship, out LevelOutcome outcome);

        Assert.Equal(LevelOutcome.Succeeded, outcome.Value);
        Assert.Equal(number + 1, engine.Preferences.GetInt(PrefKeys.lvl));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Heaviest)]
    public void Winning_the_last_level_rolls_the_credits(string? ship)
    {
        using Engine engine = Fly("Stage5", ship, out LevelOutcome outcome);

        Assert.Equal(LevelOutcome.Credits, outcome.Value);
        Assert.Equal("Credits", engine.Scenes.Active!.Name);
    }

    /// <summary>Lets the pilot fly the level, in the given ship (null: a fresh player's) for up to five minutes, until the run has an outcome.</summary>
    private static Engine Fly(string level, string? ship, out LevelOutcome outcome)
    {
        var engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        if (ship is not null)
        {
            engine.Preferences.SetString(PrefKeys.ActiveShip, ship);
            engine.Preferences.SetString(ship, HeaviestRecord);
        }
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
