using System.Numerics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Physics;

/// <summary>The library's pools and lists grown when the world is made, not in the first contacts of play.</summary>
public class WarmUpTests
{
    private const int Pairs = 6;

    private delegate bool Stretch(bool warmUp, out long bytes);

    public static TheoryData<string, bool> Stretches => new()
    {
        // Every pair meeting at once: more contacts and islands than the world has held so far.
        { nameof(AllAtOnce), true },
        { nameof(AllAtOnce), false },
        // A new body's own set of contacts is empty and grows at its first touch: what the spares are for.
        { nameof(FirstTouches), true },
        { nameof(FirstTouches), false },
        // First contacts between many new shapes: the library files each under a hash of the shapes' ids, so
        // these land all over its contact dictionaries, which the warm-up must all have filled.
        { nameof(ManyFirstTouches), true },
        { nameof(ManyFirstTouches), false },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_stretch_allocates_nothing_once_the_world_has_warmed_up_and_something_without(string stretch, bool warmUp)
    {
        Stretch run = stretch switch
        {
            nameof(AllAtOnce) => AllAtOnce,
            nameof(FirstTouches) => FirstTouches,
            _ => ManyFirstTouches,
        };
        // A fresh world for each attempt: the stretch grows a cold world's lists only the first time it runs.
        long bytes = ThreadAllocations.Count((out long measured) => run(warmUp, out measured));

        if (warmUp)
        {
            Assert.Equal(0, bytes);
        }
        else
        {
            // Without it the same steps grow the library's lists: the stretch reaches what the warm-up is for.
            Assert.True(bytes > 0, $"{stretch} should reach the library's first growths");
        }
    }

    /// <summary>Bytes allocated while every pair meets at once, after each has met once on its own.</summary>
    private static bool AllAtOnce(bool warmUp, out long bytes)
    {
        using var fixture = new PhysicsFixture(warmUp);
        List<RigidBody> balls = RestingPairs(fixture);
        // Each pair meets once on its own first, so that the stretch sees only what meeting all at once adds.
        for (int pair = 0; pair < Pairs; pair++)
        {
            Close(balls, pair);
            fixture.Steps(30);
            Part(balls, pair);
        }
        fixture.Steps(2);

        return ThreadAllocations.TryCount(() =>
        {
            // Every pair meets in the same steps: more contacts and islands at once than the world has held so far.
            for (int pair = 0; pair < Pairs; pair++)
            {
                Close(balls, pair);
            }
            fixture.Steps(30);
            for (int pair = 0; pair < Pairs; pair++)
            {
                Part(balls, pair);
            }
            fixture.Steps(2);
        }, out bytes);
    }

    /// <summary>Bytes allocated while a ball meets another, then a wall, each for the first time in its life.</summary>
    private static bool FirstTouches(bool warmUp, out long bytes)
    {
        using var fixture = new PhysicsFixture(warmUp);
        fixture.Box("Wall", new Vector3(0f, 0f, 3f), new Vector3(10f, 10f, 1f));
        RigidBody mover = fixture.Ball("Mover", new Vector3(0f, 0f, -2f), Vector3.Zero);
        fixture.Ball("Resting", Vector3.Zero, Vector3.Zero);
        fixture.Steps(5);

        return ThreadAllocations.TryCount(() =>
        {
            // Slow enough not to count as fast, so the stretch sees touches and nothing else new.
            mover.Velocity = new Vector3(0f, 0f, 5f);
            fixture.Steps(80);
        }, out bytes);
    }

    /// <summary>Bytes allocated while a row of balls each meet a wall of their own.</summary>
    private static bool ManyFirstTouches(bool warmUp, out long bytes)
    {
        using var fixture = new PhysicsFixture(warmUp);
        var movers = new List<RigidBody>();
        for (int i = 0; i < 32; i++)
        {
            fixture.Box($"Wall {i}", new Vector3(i * 4f, 0f, 3f), new Vector3(2f, 2f, 1f));
            movers.Add(fixture.Ball($"Mover {i}", new Vector3(i * 4f, 0f, -2f), Vector3.Zero));
        }
        fixture.Steps(5);

        return ThreadAllocations.TryCount(() =>
        {
            foreach (RigidBody mover in movers)
            {
                mover.Velocity = new Vector3(0f, 0f, 5f);
            }
            fixture.Steps(80);
        }, out bytes);
    }

    [Fact]
    public void A_warmed_up_world_runs_bit_for_bit_like_one_that_never_was()
    {
        using var warm = new PhysicsFixture(warmUp: true);
        using var cold = new PhysicsFixture(warmUp: false);
        PhysicsFixture[] worlds = [warm, cold];
        var bodies = new List<RigidBody>[2];
        for (int w = 0; w < worlds.Length; w++)
        {
            worlds[w].Box("Wall", new Vector3(0f, 0f, 12f), new Vector3(30f, 30f, 1f));
            worlds[w].Box("Zone", new Vector3(0f, 0f, 6f), new Vector3(30f, 30f, 2f), trigger: true);
            bodies[w] = ClosingPairs(worlds[w]);
        }

        for (int step = 0; step < 150; step++)
        {
            for (int w = 0; w < worlds.Length; w++)
            {
                // Bodies leave and new ones join on the way, so the tree hands out and takes back nodes.
                if (step % 25 == 10)
                {
                    worlds[w].Engine.Remove(bodies[w][step % bodies[w].Count].Object);
                    worlds[w].Ball("Late", new Vector3(step * 0.1f, 2f, 0f), new Vector3(0f, 0f, 20f));
                }
                worlds[w].Steps(1);
            }
            Assert.Equal(cold.Physics.PositionChecksum(), warm.Physics.PositionChecksum());
        }
        Assert.Equal(bodies[1].Select(b => b.Transform.Position), bodies[0].Select(b => b.Transform.Position));
    }

    private static void Close(List<RigidBody> balls, int pair)
    {
        balls[2 * pair].Velocity = new Vector3(0f, 5f, 0f);
        balls[2 * pair + 1].Velocity = new Vector3(0f, -5f, 0f);
    }

    /// <summary>Back to where the pair started, at rest, out of touch.</summary>
    private static void Part(List<RigidBody> balls, int pair)
    {
        for (int side = 0; side < 2; side++)
        {
            RigidBody ball = balls[2 * pair + side];
            ball.Transform.Position = Start(pair, side);
            ball.Velocity = Vector3.Zero;
        }
    }

    private static List<RigidBody> RestingPairs(PhysicsFixture fixture)
    {
        var balls = new List<RigidBody>();
        for (int pair = 0; pair < Pairs; pair++)
        {
            balls.Add(fixture.Ball($"Low {pair}", Start(pair, 0), Vector3.Zero));
            balls.Add(fixture.Ball($"High {pair}", Start(pair, 1), Vector3.Zero));
        }
        return balls;
    }

    private static Vector3 Start(int pair, int side) => new(pair * 4f, side == 0 ? -2f : 2f, 0f);

    /// <summary>
    /// Pairs of balls closing on each other, a few steps apart, then heading on towards +Z, with a heavy dragged
    /// ball and a kinematic one among them: a warmed world gives its bodies spares, which must carry nothing over.
    /// </summary>
    private static List<RigidBody> ClosingPairs(PhysicsFixture fixture)
    {
        RigidBody heavy = fixture.Ball("Heavy", new Vector3(6f, 0f, -3f), new Vector3(0f, 0f, 6f), radius: 1.5f);
        heavy.mass = 9f;
        heavy.linearDrag = 0.5f;
        heavy.angularDrag = 2f;
        RigidBody sweeper = fixture.Ball("Sweeper", new Vector3(-4f, 0f, 2f), Vector3.Zero);
        sweeper.isKinematic = true;
        sweeper.Velocity = new Vector3(4f, 0f, 0f);
        var bodies = new List<RigidBody> { heavy, sweeper };
        for (int i = 0; i < Pairs; i++)
        {
            var at = new Vector3(i * 4f, 0f, 0f);
            bodies.Add(fixture.Ball($"Left {i}", at - new Vector3(0f, 2f + 0.3f * i, 0f), new Vector3(0f, 5f, 3f)));
            bodies.Add(fixture.Ball($"Right {i}", at + new Vector3(0f, 2f + 0.3f * i, 0f), new Vector3(0f, -5f, 3f)));
        }
        return bodies;
    }
}
