using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>One star of the sky: a direction from the viewer, a size in pixels at 720 lines and a colour.</summary>
public readonly record struct Star(Vector3 Direction, float Size, Rgba Color);

/// <summary>
/// The sky at infinity: a gradient from <see cref="skyTop"/> to <see cref="skyBottom"/>, nebula clouds and
/// stars. The stars are the same for the same seed, with more of them crowding into a band across the sky.
/// </summary>
public sealed class Starfield : Component
{
    public int starCount = 2500;

    public int seed = 7;

    /// <summary>Scales every star's size.</summary>
    public float starSize = 1f;

    public float brightness = 1f;

    public Rgba skyTop = new(0.012f, 0.018f, 0.05f);

    public Rgba skyBottom = new(0.002f, 0.003f, 0.012f);

    public Rgba nebula = new(0.22f, 0.06f, 0.3f);

    public Rgba nebulaSecond = new(0.03f, 0.12f, 0.28f);

    /// <summary>0 hides the nebula clouds, 1 shows them fully.</summary>
    public float nebulaStrength = 0.6f;

    /// <summary>The band where stars crowd, as the normal of its plane.</summary>
    public Vector3 bandNormal = new(0.3f, 0.9f, 0.2f);

    private Star[] _stars = [];
    private (int Count, int Seed, Vector3 Band) _madeFor;

    public IReadOnlyList<Star> Stars
    {
        get
        {
            if (_madeFor != (starCount, seed, bandNormal) || _stars.Length != Math.Max(0, starCount))
            {
                _stars = Make(Math.Max(0, starCount), seed, bandNormal);
                _madeFor = (starCount, seed, bandNormal);
            }
            return _stars;
        }
    }

    protected internal override void OnEnabled() => Engine.Scenery.Starfields.Add(this);

    protected internal override void OnDisabled() => Engine.Scenery.Starfields.Remove(this);

    private static Star[] Make(int count, int seed, Vector3 band)
    {
        var random = new Random(seed);
        Vector3 normal = band.LengthSquared() > 1e-8f ? Vector3.Normalize(band) : Vector3.UnitY;
        Star[] made = new Star[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 direction = OnSphere(random);
            if (random.NextSingle() < 0.45f)
            {
                // Squash toward the band's plane.
                float height = Vector3.Dot(direction, normal);
                direction = Vector3.Normalize(direction - normal * height * 0.85f);
            }
            float roll = random.NextSingle();
            float size = 0.6f + 2.4f * roll * roll * roll * roll;
            float warmth = random.NextSingle();
            Rgba tint = warmth < 0.2f ? new Rgba(0.7f, 0.8f, 1f) : warmth > 0.85f ? new Rgba(1f, 0.85f, 0.65f) : new Rgba(0.95f, 0.95f, 1f);
            float glow = 0.35f + 0.65f * random.NextSingle();
            made[i] = new Star(direction, size, new Rgba(tint.R * glow, tint.G * glow, tint.B * glow));
        }
        return made;
    }

    private static Vector3 OnSphere(Random random)
    {
        float z = random.NextSingle() * 2f - 1f;
        float turn = random.NextSingle() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(turn), r * MathF.Sin(turn), z);
    }
}
