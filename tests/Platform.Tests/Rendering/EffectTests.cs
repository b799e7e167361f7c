/*
 * Checks particle bursts and trails by running a headless engine frame by frame and reading their
 * live particles and points. Nothing is drawn. Frame times, lifetimes and rates are chosen
 * together, so the expected counts can be worked out from them, and changing one means working out
 * the others again.
 */
using System.Numerics;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Tests.Rendering;

public class EffectTests
{
    [Fact]
    public void A_burst_throws_its_sparks_then_they_die_and_the_object_goes()
    {
        using Engine engine = HeadlessRig.Make();
        var obj = engine.Object("Boom");
        var burst = obj.Attach<ParticleBurst>();
        burst.count = 30;
        burst.lifetime = 0.5f;
        burst.flashSize = 4f;
        burst.removeWhenDone = true;

        engine.RunFrame(0.02f);
        Assert.Equal(30, burst.LiveCount);
        Assert.True(burst.FlashStrength > 0f);
        engine.RunFrame(0.1f);
        Assert.All(burst.Live.ToArray(), p => Assert.NotEqual(Vector3.Zero, p.Position));

        // Brings the total to 0.72 s, past the 0.5 s lifetime, so the sparks are dead and
        // removeWhenDone has taken the object away.
        engine.Run(0.6f);
        Assert.Equal(0, burst.LiveCount);
        Assert.True(obj.IsRemoved);
    }

    [Fact]
    public void A_narrow_burst_flies_along_the_object_forward()
    {
        using Engine engine = HeadlessRig.Make();
        var obj = engine.Object("Muzzle");
        obj.Transform.Rotation = Tiltstrike.Platform.Maths.Spatial.FromEuler(new Vector3(0f, 90f, 0f));
        var burst = obj.Attach<ParticleBurst>();
        burst.spread = 0f;

        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);

        // Normalised, because only the direction is under test; the 90° yaw makes forward +X.
        Assert.All(burst.Live.ToArray(), p => Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX), 1e-3f));
    }

    [Fact]
    public void A_stream_keeps_its_rate_and_repeats_burst_on_time()
    {
        using Engine engine = HeadlessRig.Make();
        var stream = engine.Object("Exhaust").Attach<ParticleBurst>();
        stream.burstOnStart = false;
        stream.rate = 100f;
        // Longer than the run, so no particle dies and the live count equals the number emitted.
        stream.lifetime = 10f;
        stream.lifetimeJitter = 0f;
        var repeat = engine.Object("Beacon").Attach<ParticleBurst>();
        repeat.count = 5;
        repeat.lifetime = 10f;
        repeat.repeatEvery = 0.455f;

        engine.Run(1.0f);

        Assert.InRange(stream.LiveCount, 98, 100);
        // Bursts come at 0, 0.455 and 0.91 s, and the next would be at 1.365 s: 3 × 5 = 15.
        Assert.Equal(15, repeat.LiveCount);
    }

    [Fact]
    public void A_trail_keeps_recent_points_only_and_restarts_after_a_jump()
    {
        using Engine engine = HeadlessRig.Make();
        var shot = engine.Object("Shot");
        var trail = shot.Attach<Trail>();
        trail.time = 0.1f;
        trail.minDistance = 0.5f;

        for (int i = 0; i < 20; i++)
        {
            shot.Transform.Position += new Vector3(0f, 0f, 1f);
            engine.RunFrame(0.02f);
        }
        // Each 1-unit move exceeds minDistance, so every frame adds a point, and 0.1 s holds 0.1 /
        // 0.02 = 5 of them, or 6 with both ends counted.
        Assert.InRange(trail.Points.Count, 5, 6);
        Assert.All(trail.Points, p => Assert.True(engine.Clock.Time - p.Time <= trail.time + 1e-4f));

        shot.Transform.Position = new Vector3(500f, 0f, 0f);
        engine.RunFrame(0.02f);
        // Joining the old points to the new place would draw a streak across the scene, so only
        // the new point is left.
        Assert.Single(trail.Points);
    }

    [Fact]
    public void A_long_flight_keeps_the_trail_in_order_oldest_first()
    {
        using Engine engine = HeadlessRig.Make();
        var shot = engine.Object("Shot");
        var trail = shot.Attach<Trail>();
        trail.time = 0.1f;
        trail.minDistance = 0.01f;
        int flown = 0;

        void Fly(float frame, int frames)
        {
            // Taken once before the flight, so it must stay a live view while points are added and
            // dropped and the storage grows.
            IReadOnlyList<TrailPoint> points = trail.Points;
            for (int f = 0; f < frames; f++)
            {
                // Z is the frame's number and goes on rising across both flights, so any point out
                // of order shows as a drop in Z.
                shot.Transform.Position = new Vector3(0f, 0f, ++flown);
                engine.RunFrame(frame);
                // The drawn head is smooth once the first steps are published and the points from before have aged out.
                for (int i = 1; i < points.Count && flown > 30; i++)
                {
                    Assert.True(points[i].Position.Z > points[i - 1].Position.Z && points[i].Time > points[i - 1].Time, $"point {i} out of order: {points[i - 1]} then {points[i]} at frame {flown}");
                }
            }
            // The head is the drawn pose, a physics step behind at most: one unit a frame, 0.02 s a step.
            int expected = (int)MathF.Round(trail.time / frame) + 1;
            // With 0.01 s frames expected is 10 + 1 = 11; with 0.001 s frames it is 101, which
            // forces the growth.
            Assert.InRange(points.Count, expected - 2, expected);
            // The allowed lag is 0.02 / 0.01 + 1 = 3 units in the first flight and 21 in the
            // second.
            Assert.InRange(points[^1].Position.Z, flown - 0.02f / frame - 1f, flown);
            Assert.Equal(points.Select(p => p.Position.Z), trail.Points.ToList().Select(p => p.Position.Z));
        }

        // Round and round the room made at start, then faster than it allows, so it grows while wrapped.
        Fly(0.01f, 300);
        Fly(0.001f, 400);
    }
}
