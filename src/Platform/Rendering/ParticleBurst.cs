using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>One glowing spark of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds of scaled time since the spark was born.</summary>
    public float Age;

    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0f ? Spatial.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// Sparks thrown out from the object in bursts (explosions, impacts) or a steady stream (exhausts), with
/// an optional flash at the centre. Sparks live in world space, slow by drag and fade from
/// <see cref="color"/> to <see cref="endColor"/>. They are drawn additively.
/// </summary>
public sealed class ParticleBurst : Component
{
    /// <summary>Sparks per burst.</summary>
    public int count = 40;

    /// <summary>Sparks per second emitted all the time; 0 for bursts only.</summary>
    public float rate;

    /// <summary>Launch speed, world units per second.</summary>
    public float speed = 25f;

    /// <summary>Fraction by which each spark's speed may fall short of <see cref="speed"/>.</summary>
    public float speedJitter = 0.6f;

    /// <summary>Seconds a spark lives.</summary>
    public float lifetime = 1.2f;

    /// <summary>Fraction by which each spark's lifetime may fall short of <see cref="lifetime"/>.</summary>
    public float lifetimeJitter = 0.4f;

    /// <summary>Spark size at birth and at death, world units.</summary>
    public float size = 1.5f;

    public float endSize = 0.2f;

    public Rgba color = new(1f, 0.85f, 0.45f);

    public Rgba endColor = new(1f, 0.25f, 0.05f, 0f);

    /// <summary>Half-angle in degrees of the cone of launch directions round the object's forward axis; 180 throws all round.</summary>
    public float spread = 180f;

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag = 1.5f;

    /// <summary>Burst once when the component starts.</summary>
    public bool burstOnStart = true;

    /// <summary>Seconds between repeated bursts; 0 bursts once.</summary>
    public float repeatEvery;

    /// <summary>Size of the flash at the centre of each burst, world units; 0 for none.</summary>
    public float flashSize;

    /// <summary>Seconds the flash takes to fade.</summary>
    public float flashTime = 0.15f;

    public Rgba flashColor = new(1f, 0.9f, 0.7f);

    /// <summary>Remove the object once its last spark and flash are gone and nothing more will come.</summary>
    public bool removeWhenDone;

    /// <summary>Most sparks alive at once; more are not born.</summary>
    public int maxParticles = 2000;

    // Sized for the peak at each start; a pooled burst's next life counts from no live particle.
    [KeptWhenPooled]
    private Particle[] _particles = [];
    private int _live;
    private float _streamCarry;
    private float _untilBurst;
    private float _flashAge = float.PositiveInfinity;

    /// <summary>The sparks now alive.</summary>
    public ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _live);

    public int LiveCount => _live;

    /// <summary>0 to 1 while the flash shows, else 0.</summary>
    public float FlashStrength => _flashAge < flashTime && flashSize > 0f ? 1f - _flashAge / MathF.Max(flashTime, 1e-4f) : 0f;

    public Rgba ColorAt(in Particle particle) => Rgba.Lerp(color, endColor, particle.Progress);

    public float SizeAt(in Particle particle) => Spatial.Lerp(size, endSize, particle.Progress);

    /// <summary>A burst now: <see cref="count"/> sparks and the flash.</summary>
    public void Burst()
    {
        Emit(count);
        _flashAge = 0f;
    }

    /// <summary>Throws out <paramref name="sparks"/> sparks now, without a flash.</summary>
    public void Emit(int sparks)
    {
        // From where the emitter is drawn, so an engine's exhaust leaves the drawn nozzle.
        Vector3 origin = Engine.Poses.PositionOf(Transform);
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < sparks; i++)
        {
            if (_live >= maxParticles)
            {
                return;
            }
            if (_live == _particles.Length)
            {
                Array.Resize(ref _particles, Math.Clamp(_particles.Length * 2, 16, Math.Max(16, maxParticles)));
            }
            Random random = Engine.CosmeticRandom;
            Vector3 direction = Vector3.Transform(ConeDirection(random), rotation);
            float launch = speed * (1f - speedJitter * random.NextSingle());
            _particles[_live++] = new Particle
            {
                Position = origin,
                Velocity = direction * launch,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, lifetime * (1f - lifetimeJitter * random.NextSingle())),
            };
        }
    }

    protected internal override void OnEnabled() => Engine.Scenery.Particles.Add(this);

    protected internal override void OnDisabled() => Engine.Scenery.Particles.Remove(this);

    protected internal override void OnStart()
    {
        // Room for the most sparks this emitter can have alive, made now so later frames allocate nothing.
        int peak = PeakSparks();
        if (peak > _particles.Length)
        {
            Array.Resize(ref _particles, peak);
        }
        if (burstOnStart)
        {
            Burst();
        }
        _untilBurst = repeatEvery;
    }

    protected internal override void OnFrame()
    {
        float dt = Engine.Clock.DeltaTime;
        Advance(dt);
        if (repeatEvery > 0f)
        {
            _untilBurst -= dt;
            if (_untilBurst <= 0f)
            {
                _untilBurst += repeatEvery;
                Burst();
            }
        }
        if (rate > 0f)
        {
            _streamCarry += rate * dt;
            int born = (int)_streamCarry;
            _streamCarry -= born;
            Emit(born);
        }
        bool finished = repeatEvery <= 0f && rate <= 0f;
        if (removeWhenDone && finished && _live == 0 && FlashStrength <= 0f)
        {
            Object.Remove();
        }
    }

    private void Advance(float dt)
    {
        _flashAge += dt;
        float keep = MathF.Max(0f, 1f - drag * dt);
        int i = 0;
        while (i < _live)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_live];
                continue;
            }
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private int PeakSparks()
    {
        float longest = MathF.Max(0f, lifetime);
        float bursts = repeatEvery > 0f ? MathF.Ceiling(longest / repeatEvery) + 1f : burstOnStart ? 1f : 0f;
        float stream = rate > 0f ? MathF.Ceiling(rate * longest) + 1f : 0f;
        float peak = MathF.Max(0f, count) * bursts + stream;
        return (int)MathF.Min(peak, MathF.Max(0f, maxParticles));
    }

    /// <summary>A direction spread evenly over the cone of half-angle <see cref="spread"/> round +Z.</summary>
    private Vector3 ConeDirection(Random random)
    {
        float cosLimit = MathF.Cos(Math.Clamp(spread, 0f, 180f) * Spatial.DegToRad);
        float cos = 1f - random.NextSingle() * (1f - cosLimit);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = random.NextSingle() * 2f * MathF.PI;
        return new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
    }
}
