/*
 * Flies the first level headless with the autopilot, twice per test, and compares the two results.
 * Fly builds a fresh engine from a seed and returns a Run holding the ship's position, the enemies
 * left, the spawn count and the live sparks. One test repeats a run unchanged; the other adds a
 * particle effect to the player and expects everything but the spark count to stay equal.
 */
using System.Numerics;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Game.Tests.ShippedScenes;

/// <summary>The same seed and the same input give the same run, shots, hits and kills included.</summary>
public class ReplayTests
{
    [Fact]
    public void Two_autopilot_runs_of_the_first_level_with_one_seed_end_in_the_same_place()
    {
        Run first = Fly(seed: 4, withSparks: false);
        Run second = Fly(seed: 4, withSparks: false);

        Assert.Equal(first, second);
        Assert.True(first.Spawns > 50, "the run should have been a fight, not an empty flight");
    }

    [Fact]
    public void An_added_spark_stream_leaves_the_run_as_it_was()
    {
        Run plain = Fly(seed: 4, withSparks: false);
        Run sparkling = Fly(seed: 4, withSparks: true);

        Assert.True(sparkling.Sparks > 0, "the added effect should have thrown sparks");
        // The spark count is zeroed on both sides because it is meant to differ.
        Assert.Equal(plain with { Sparks = 0 }, sparkling with { Sparks = 0 });
    }

    /// <summary>
    /// Record equality compares every field, the position exactly and without tolerance, so the
    /// smallest drift fails the tests.
    /// </summary>
    private sealed record Run(Vector3 Position, int TargetsLeft, long Spawns, int Sparks);

    private static Run Fly(int seed, bool withSparks)
    {
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            Seed = seed,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = "Stage1", Seconds = 25 });
        GameSession.Prepare(session);
        session.Begin();
        // The level loads at the end of the first frame; an effect added after it draws all through the fight.
        session.Step(1f / session.Settings.HeadlessFrameRate);
        ParticleBurst? sparks = withSparks ? (ParticleBurst)engine.Scenes.FindWithTag("Player")!.Attach(new ParticleBurst { rate = 120f }) : null;
        // This continues the session already stepped once above, so the effect is in place for the
        // rest of the run.
        session.RunHeadless();
        Vector3 position = engine.Scenes.FindWithTag("Player")!.Transform.Position;
        return new Run(position, engine.Scenes.CountWithTag("Enemy"), engine.Scenes.SpawnCount, sparks?.LiveCount ?? 0);
    }
}
