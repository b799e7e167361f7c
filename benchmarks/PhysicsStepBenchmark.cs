using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// One physics step of a battle: 100 ships and turrets, 300 projectiles at 500 to 50,000 units per second and
/// three 5,000-triangle level meshes. The platform's step (events, swept projectiles, transform sync) against
/// the bare library stepping the same bodies and meshes plus 300 ray casts. Goal: at most 1.3 times the
/// baseline and no allocation per step. Run it with
/// <c>dotnet run -c Release --project benchmarks -- --filter '*PhysicsStep*' --inProcess</c>.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Bound = PhysicsBenchWorlds.Arena * 0.9f;

    private Engine _engine = null!;
    private RigidBody[] _ships = null!;
    private RigidBody[] _shots = null!;
    private World _raw = null!;
    private JBody[] _rawShips = null!;
    private JVector[] _shotStarts = null!;
    private JVector[] _shotMotions = null!;
    private DynamicTree.RayCastFilterPre _rawPre = null!;
    private Random _random = null!;
    private Random _rawRandom = null!;
    private int[] _shotHits = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = PhysicsBenchWorlds.BuildPlatform(out _ships, out _shots);
        _raw = PhysicsBenchWorlds.BuildRaw(out _rawShips, out _shotStarts, out _shotMotions);
        _rawPre = static proxy => true;
        _random = new Random(5);
        _rawRandom = new Random(5);
        _shotHits = new int[_shots.Length];
        // Warm up: pairs, pools and buffers reach their steady size.
        for (int i = 0; i < 200; i++)
        {
            Platform();
            Raw();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Raw()
    {
        foreach (JBody ship in _rawShips)
        {
            JVector p = ship.Position;
            if (MathF.Abs(p.X) > Bound || MathF.Abs(p.Y) > Bound || MathF.Abs(p.Z) > Bound)
            {
                ship.Velocity = -ship.Velocity;
            }
        }
        int hits = 0;
        for (int i = 0; i < _shotStarts.Length; i++)
        {
            // The same flight as a platform shot: cast the step's motion, fire again after a hit or leaving the arena.
            JVector start = _shotStarts[i];
            if (_raw.DynamicTree.RayCast(start, _shotMotions[i], 1f, _rawPre, null, out _, out _, out _)
                || MathF.Abs(start.X) > Bound || MathF.Abs(start.Y) > Bound || MathF.Abs(start.Z) > Bound)
            {
                hits++;
                _shotStarts[i] = PhysicsBenchWorlds.ToJ(PhysicsBenchWorlds.RandomPoint(_rawRandom, Bound));
                _shotMotions[i] = PhysicsBenchWorlds.ToJ(PhysicsBenchWorlds.RandomDirection(_rawRandom) * PhysicsBenchWorlds.ProjectileSpeed(i) * PhysicsBenchWorlds.Step);
            }
            else
            {
                _shotStarts[i] = start + _shotMotions[i];
            }
        }
        _raw.Step(PhysicsBenchWorlds.Step, multiThread: false);
        return hits;
    }

    [Benchmark]
    public int Platform()
    {
        foreach (RigidBody ship in _ships)
        {
            Vector3 p = ship.Transform.Position;
            if (MathF.Abs(p.X) > Bound || MathF.Abs(p.Y) > Bound || MathF.Abs(p.Z) > Bound)
            {
                ship.Velocity = -ship.Velocity;
            }
        }
        for (int i = 0; i < _shots.Length; i++)
        {
            RigidBody shot = _shots[i];
            Vector3 p = shot.Transform.Position;
            int hitCount = shot.Object.Get<PhysicsBenchWorlds.HitCounter>()!.Collisions;
            // A shot that hit something or left the arena is fired again from somewhere else, as a game would spawn a new one.
            if (MathF.Abs(p.X) > Bound || MathF.Abs(p.Y) > Bound || MathF.Abs(p.Z) > Bound || hitCount != _shotHits[i])
            {
                _shotHits[i] = hitCount;
                shot.Transform.Position = PhysicsBenchWorlds.RandomPoint(_random, Bound);
                shot.Velocity = PhysicsBenchWorlds.RandomDirection(_random) * PhysicsBenchWorlds.ProjectileSpeed(i);
            }
        }
        _engine.Physics.Step(PhysicsBenchWorlds.Step);
        _engine.Physics.DeliverEvents();
        return _engine.Physics.StepCount;
    }
}
