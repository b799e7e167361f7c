/*
 * Holds an immutable colour whose operations return new values and never limit the channels to 0
 * to 1.
 */
namespace Tiltstrike.Platform.Maths;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Spatial.Clamp01(t);
        // Alpha blends separately, without weighting the colours: 0.2 to 0.6 at t 0.5 gives 0.4.
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
