/*
 * Draws the additive effects that end a frame: burst particles, flashes and trail ribbons. Both
 * passes count on Draw having already switched on additive blending and switched off depth writes
 * and backface culling. DrawParticles gathers instance matrices in a shared list and sends them
 * through the additive shader in one call, while DrawTrails writes triangles into raylib's own
 * vertex batch. Draw must flush that batch before it ends the blend mode.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Refilled on each call to DrawParticles; clearing keeps the grown capacity, so steady frames
    /// allocate nothing here.
    /// </summary>
    private readonly List<Matrix4x4> _sprites = [];

    /// <summary>Every spark and flash of every burst as camera-facing glow sprites, in one instanced draw.</summary>
    private void DrawParticles(Scenery scenery, PoseSnapshot poses, in FrameView view, ref RenderStats stats)
    {
        _sprites.Clear();
        IReadOnlyList<ParticleBurst> bursts = scenery.Particles.Items;
        for (int b = 0; b < bursts.Count; b++)
        {
            ParticleBurst burst = bursts[b];
            foreach (ref readonly Particle particle in burst.Live)
            {
                float size = burst.SizeAt(particle);
                if (view.MaySee(particle.Position, size))
                {
                    _sprites.Add(Instance(particle.Position, view.Rotation, new Vector3(size), burst.ColorAt(particle)));
                }
            }
            // Counts live particles, including those the view test has just left out.
            stats.Particles += burst.LiveCount;
            float flash = burst.FlashStrength;
            if (flash > 0f)
            {
                // The flash shrinks as it fades: full flashSize at strength 1, 0.8 of it at 0.5,
                // and never below 0.6.
                float size = burst.flashSize * (0.6f + 0.4f * flash);
                _sprites.Add(Instance(poses.PositionOf(burst.Transform), view.Rotation, new Vector3(size), burst.flashColor.WithAlpha(burst.flashColor.A * flash)));
            }
        }
        if (_sprites.Count == 0)
        {
            return;
        }
        // The mesh batches share this shader and leave "sprite" at 0, and the stars leave
        // "fogAmount" at 0, so both are set again.
        _additive.Set("sprite", 1f);
        _additive.Set("fogAmount", 1f);
        _additive.Set("emission", Vector3.Zero);
        _additive.SetTexture(null);
        DrawInstances(_meshes.Get(Primitives.Quad)[0].Mesh, _additive, CollectionsMarshal.AsSpan(_sprites));
        stats.Batches++;
    }

    /// <summary>Trails as ribbons turned toward the camera, narrowing and fading toward their tails.</summary>
    private static void DrawTrails(Scenery scenery, in FrameView view, ref RenderStats stats)
    {
        IReadOnlyList<Trail> trails = scenery.Trails.Items;
        for (int t = 0; t < trails.Count; t++)
        {
            Trail trail = trails[t];
            IReadOnlyList<TrailPoint> points = trail.Points;
            if (points.Count < 1)
            {
                continue;
            }
            // Makes room before Begin, so the ribbon is not split by a full batch. Three points
            // give three segments, 18 vertices at most, and 24 are asked for.
            Rlgl.CheckRenderBatchLimit((points.Count + 1) * 6);
            Rlgl.Begin(DrawMode.Triangles);
            float now = view.Time;
            Vector3 previous = points[0].Position;
            float previousAge = now - points[0].Time;
            // Runs one past the last point: the final segment joins it to the trail's head at age
            // 0, so even a single point draws a segment.
            for (int i = 1; i <= points.Count; i++)
            {
                Vector3 next = i < points.Count ? points[i].Position : trail.Head;
                float nextAge = i < points.Count ? now - points[i].Time : 0f;
                Vector3 along = next - previous;
                Vector3 side = Vector3.Cross(along, view.Position - previous);
                // The cross product vanishes when the segment has no length or points straight at
                // the eye; normalising it would give NaN corners.
                if (side.LengthSquared() > 1e-10f)
                {
                    side = Vector3.Normalize(side);
                    Vector3 a = side * (trail.WidthAt(previousAge) * 0.5f);
                    Vector3 b = side * (trail.WidthAt(nextAge) * 0.5f);
                    Rgba from = trail.ColorAt(previousAge);
                    Rgba to = trail.ColorAt(nextAge);
                    // A shot passing the camera would sweep its ribbon across the whole screen; near the eye it fades out.
                    from = from.WithAlpha(from.A * NearFade(previous, view.Position));
                    to = to.WithAlpha(to.A * NearFade(next, view.Position));
                    Vertex(previous - a, from);
                    Vertex(previous + a, from);
                    Vertex(next + b, to);
                    Vertex(previous - a, from);
                    Vertex(next + b, to);
                    Vertex(next - b, to);
                    stats.TrailSegments++;
                }
                previous = next;
                previousAge = nextAge;
            }
            Rlgl.End();
        }
    }

    private const float TrailFadeNear = 4f;
    private const float TrailFadeFar = 40f;

    /// <summary>
    /// 0 up to 4 units from the eye, 1 from 40 on; at 22 units it is 18 / 36 = 0.5.
    /// </summary>
    private static float NearFade(Vector3 point, Vector3 eye) =>
        Spatial.Clamp01((Vector3.Distance(point, eye) - TrailFadeNear) / (TrailFadeFar - TrailFadeNear));

    private static void Vertex(Vector3 p, Rgba c)
    {
        // The colour goes first because rlgl gives each vertex the colour current at that moment.
        Rlgl.Color4f(c.R, c.G, c.B, Spatial.Clamp01(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
