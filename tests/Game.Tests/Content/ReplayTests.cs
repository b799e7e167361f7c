/*
 * Flies Stage1 twice under the autopilot, each time in an engine of its own built with seed 4, and
 * compares how the two runs end. Fly builds the engine, prepares and begins the session, runs it
 * headless for 25 seconds and reads the results before the engine is disposed on return.
 */
using System.Numerics;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike.Game.Tests.Content;

/// <summary>The same seed and the same input give the same run, shots, hits and kills included.</summary>
public class ReplayTests
{
    [Fact]
    public void Two_autopilot_runs_of_the_first_level_with_one_seed_end_in_the_same_place()
    {
        (Vector3 first, int firstTargets, long firstSpawns) = Fly(seed: 4);
        (Vector3 second, int secondTargets, long secondSpawns) = Fly(seed: 4);

        // Compared with no tolerance: a drift in the last bit of one coordinate already counts as
        // a different run.
        Assert.Equal(first, second);
        Assert.Equal(firstTargets, secondTargets);
        Assert.Equal(firstSpawns, secondSpawns);
        Assert.True(firstSpawns > 50, "the run should have been a fight, not an empty flight");
    }

    private static (Vector3 Position, int TargetsLeft, long Spawns) Fly(int seed)
    {
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = ShippedAssets.Folder,
            Seed = seed,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = "Stage1", Seconds = 25 });
        GameSession.Prepare(session);
        session.Begin();
        session.RunHeadless();
        Vector3 position = engine.Scenes.FindWithTag("Player")!.Transform.Position;
        return (position, engine.Scenes.CountWithTag("Enemy"), engine.Scenes.SpawnCount);
    }
}
