/*
 * Draws a list of model parts apart from the scene, with the scene's own shaders and batches.
 * DrawModel sets matrices, uniforms and render state, CollectParts fills the batches, and
 * DrawBatches runs twice, opaque parts before additive ones. Filling clears the shared batches, so
 * it must not run between a scene's collecting and drawing.
 */
using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Rendering;
using Camera = Tiltstrike.Platform.Rendering.Camera;

namespace Tiltstrike.Platform.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Left empty: with no sun in it, SetFrameUniforms falls back to its built-in light.
    /// </summary>
    private readonly Scenery _standAlone = new();
    private readonly Atmosphere _clearAir = new() { fogStart = 1000f, fogEnd = 5000f };

    /// <summary>
    /// Draws one model on its own, over whatever is on screen, through <paramref name="lens"/> from
    /// <paramref name="eye"/>: the house advert's ship. The default key light falls on it and no fog.
    /// </summary>
    public void DrawModel(IReadOnlyList<ModelPart> parts, Matrix4x4 world, ShaderLibrary shaders, Camera lens, (Vector3, Quaternion) eye, int width, int height)
    {
        // A zero height would also break the aspect ratio.
        if (width <= 0 || height <= 0)
        {
            return;
        }
        var view = new FrameView(lens, eye, width, height, 0f);
        Raylib.BeginMode3D(_placeholder);
        // Must follow BeginMode3D, which loads the placeholder camera's matrices.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        SetFrameUniforms(_standAlone, _clearAir, view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        CollectParts(parts, world, shaders);
        var stats = new RenderStats();
        DrawBatches(opaque: true, ref stats);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        DrawBatches(opaque: false, ref stats);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void CollectParts(IReadOnlyList<ModelPart> parts, Matrix4x4 world, ShaderLibrary shaders)
    {
        // Also advances the frame count by which unused batches age.
        ClearBatches();
        for (int i = 0; i < parts.Count; i++)
        {
            ModelPart model = parts[i];
            // Row vectors: the part's local placement applies first, then the model's.
            AddToBatches(model.Mesh, model.Material, shaders, model.Local * world);
        }
    }
}
