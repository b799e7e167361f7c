using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// One physics step of a battle, on both sides of the comparison: 100 ships and turrets, 300 projectiles at
/// 500 to 50,000 units per second and three 5,000-triangle level meshes. <see cref="StepPlatform"/> is the
/// platform's step (events, swept projectiles, transform sync); <see cref="StepRaw"/> is the bare library
/// stepping the same bodies and meshes plus 300 ray casts that pass through triggers as the platform's sweeps do.
/// </summary>
internal sealed class PhysicsBattle : IDisposable
{
    private const float Bound = PhysicsBenchWorlds.Arena * 0.9f;

    private readonly Engine _engine;
    private readonly RigidBody[] _ships;
    private readonly RigidBody[] _shots;
    private readonly PhysicsBenchWorlds.HitCounter[] _shotCounters;
    private readonly int[] _shotHits;
    private readonly World _raw;
    private readonly JBody[] _rawShips;
    private readonly JVector[] _shotStarts;
    private readonly JVector[] _shotVelocities;
    private readonly bool[] _shotStruck;
    private readonly DynamicTree.RayCastFilterPre _rawPre;
    private readonly DynamicTree.RayCastFilterPost _rawPost;
    private readonly Random _random;
    private readonly Random _rawRandom;

    /// <param name="seed">places the ships and shots; the shots fired later follow from it too</param>
    public PhysicsBattle(int seed)
    {
        _random = new Random(seed + 1000);
        _rawRandom = new Random(seed + 1000);
        _engine = PhysicsBenchWorlds.BuildPlatform(seed, out _ships, out _shots);
        _shotCounters = Array.ConvertAll(_shots, shot => shot.Object.Get<PhysicsBenchWorlds.HitCounter>()!);
        _shotHits = new int[_shots.Length];
        _raw = PhysicsBenchWorlds.BuildRaw(seed, out _rawShips, out _shotStarts, out _shotVelocities);
        _shotStruck = new bool[_shotStarts.Length];
        _rawPre = static proxy => true;
        // The platform's sweeps record the triggers they cross and fly on; only a solid stops them.
        _rawPost = static result => !PhysicsBenchWorlds.IsRawTrigger(result.Entity);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _raw.Dispose();
    }

    public int StepRaw()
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
            // The same flight as a platform shot: one that hit something last step or left the arena is fired
            // again, then the step's motion is cast; a hit stops it where it struck.
            JVector start = _shotStarts[i];
            if (_shotStruck[i] || MathF.Abs(start.X) > Bound || MathF.Abs(start.Y) > Bound || MathF.Abs(start.Z) > Bound)
            {
                hits++;
                start = PhysicsBenchWorlds.ToJ(PhysicsBenchWorlds.RandomPoint(_rawRandom, Bound));
                _shotVelocities[i] = PhysicsBenchWorlds.ToJ(PhysicsBenchWorlds.RandomDirection(_rawRandom) * PhysicsBenchWorlds.ProjectileSpeed(i));
            }
            JVector motion = _shotVelocities[i] * PhysicsBenchWorlds.Step;
            _shotStruck[i] = _raw.DynamicTree.RayCast(start, motion, 1f, _rawPre, _rawPost, out _, out _, out float lambda);
            _shotStarts[i] = start + motion * (_shotStruck[i] ? lambda : 1f);
        }
        _raw.Step(PhysicsBenchWorlds.Step, multiThread: false);
        return hits;
    }

    public int StepPlatform()
    {
        foreach (RigidBody ship in _ships)
        {
            Vector3 p = ship.Transform.Position;
            if (MathF.Abs(p.X) > Bound || MathF.Abs(p.Y) > Bound || MathF.Abs(p.Z) > Bound)
            {
                ship.Velocity = -ship.Velocity;
            }
        }
        int hits = 0;
        for (int i = 0; i < _shots.Length; i++)
        {
            RigidBody shot = _shots[i];
            Vector3 p = shot.Transform.Position;
            int hitCount = _shotCounters[i].Collisions;
            // A shot that hit something or left the arena is fired again from somewhere else, as a game would spawn a new one.
            if (MathF.Abs(p.X) > Bound || MathF.Abs(p.Y) > Bound || MathF.Abs(p.Z) > Bound || hitCount != _shotHits[i])
            {
                hits++;
                _shotHits[i] = hitCount;
                shot.Transform.Position = PhysicsBenchWorlds.RandomPoint(_random, Bound);
                shot.Velocity = PhysicsBenchWorlds.RandomDirection(_random) * PhysicsBenchWorlds.ProjectileSpeed(i);
            }
        }
        _engine.Physics.Step(PhysicsBenchWorlds.Step);
        _engine.Physics.DeliverEvents();
        return hits;
    }
}
