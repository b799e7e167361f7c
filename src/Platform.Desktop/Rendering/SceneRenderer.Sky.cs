using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    private readonly List<Matrix4x4> _stars = [];

    /// <summary>The sky sphere and the stars, at infinity: drawn first, without depth, centred on the camera.</summary>
    private void DrawSky(Scenery scenery, in FrameView view, Texture2D? nebula, ref RenderStats stats)
    {
        if (scenery.Starfields.Count == 0)
        {
            return;
        }
        Starfield sky = scenery.Starfields.Items[0];
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float radius = view.Far * 0.5f;
        _sky.Set("skyTop", Rgb(sky.skyTop));
        _sky.Set("skyBottom", Rgb(sky.skyBottom));
        _sky.SetTexture(nebula);
        Matrix4x4 dome = Instance(view.Position, Quaternion.Identity, new Vector3(radius * 2f), Rgba.White);
        DrawInstances(_meshes.Get(Primitives.Sphere)[0].Mesh, _sky, [dome]);
        stats.Batches++;

        // Stars are glow sprites; their sizes are pixels on a 720-line screen, turned into world units at their distance.
        float distance = view.Far * 0.45f;
        float worldPerPixel720 = 2f * distance * view.TanHalf / 720f;
        _stars.Clear();
        // Thousands of sprites a frame, all turned to face the camera: the turn is made once, and each star's
        // transform is written out as the general one would come out for a uniform scale.
        Matrix4x4 facing = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(view.Rotation));
        float cutoff = 0.2f - view.TanHalfDiagonal * 0.5f;
        IReadOnlyList<Star> stars = sky.Stars;
        for (int i = 0; i < stars.Count; i++)
        {
            Star star = stars[i];
            if (Vector3.Dot(star.Direction, view.Forward) < cutoff)
            {
                continue;
            }
            float size = star.Size * sky.starSize * worldPerPixel720 * 3.2f;
            Vector3 at = view.Position + star.Direction * distance;
            Rgba c = star.Color;
            _stars.Add(new Matrix4x4(
                facing.M11 * size, facing.M12 * size, facing.M13 * size, at.X,
                facing.M21 * size, facing.M22 * size, facing.M23 * size, at.Y,
                facing.M31 * size, facing.M32 * size, facing.M33 * size, at.Z,
                c.R * sky.brightness, c.G * sky.brightness, c.B * sky.brightness, 1f));
        }
        Raylib.BeginBlendMode(BlendMode.Additive);
        _additive.Set("sprite", 1f);
        _additive.Set("fogAmount", 0f);
        _additive.Set("emission", Vector3.Zero);
        _additive.SetTexture(null);
        DrawInstances(_meshes.Get(Primitives.Quad)[0].Mesh, _additive, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_stars));
        Raylib.EndBlendMode();
        stats.Batches++;
    }
}
