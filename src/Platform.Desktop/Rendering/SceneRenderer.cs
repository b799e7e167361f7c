using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Rendering;
using Camera = Tiltstrike.Platform.Rendering.Camera;

namespace Tiltstrike.Platform.Desktop.Rendering;

/// <summary>What one frame's drawing cost.</summary>
internal struct RenderStats
{
    public int Meshes;
    public int Batches;
    public int Particles;
    public int TrailSegments;
}

/// <summary>
/// Draws the world through the main camera: sky and stars, opaque meshes in instanced batches, additive
/// glows, particles and trails. The world is left-handed (+Z ahead), so the renderer hands OpenGL its own
/// view and projection matrices instead of raylib's right-handed camera, and culls the faces that OpenGL
/// calls front faces: a left-handed projection mirrors the winding of every triangle.
/// </summary>
internal sealed partial class SceneRenderer
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly MeshLibrary _meshes;
    private readonly TextureCache _textures;
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _unlit;
    private readonly ShaderProgram _additive;
    private readonly ShaderProgram _sky;
    private readonly NebulaBake _nebula;
    private readonly DriverFlush _flush;
    private readonly Atmosphere _defaultAtmosphere = new();
    private readonly Camera3D _placeholder = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    public SceneRenderer(string assetsFolder, Log log, TextureCache textures, Func<string, byte[]?> bundleEntry, BakedCache baked, NebulaPixels? nebula, DriverFlush flush)
    {
        _flush = flush;
        _meshes = new MeshLibrary(assetsFolder, log, bundleEntry);
        _textures = textures;
        string shaders = Path.Combine(assetsFolder, "shaders");
        string vertex = File.ReadAllText(Path.Combine(shaders, "instanced.vs"));
        _lit = new ShaderProgram(vertex, File.ReadAllText(Path.Combine(shaders, "lit.fs")), "lit");
        _unlit = new ShaderProgram(vertex, File.ReadAllText(Path.Combine(shaders, "unlit.fs")), "unlit");
        _additive = new ShaderProgram(vertex, File.ReadAllText(Path.Combine(shaders, "additive.fs")), "additive");
        _sky = new ShaderProgram(vertex, File.ReadAllText(Path.Combine(shaders, "sky.fs")), "sky");
        _nebula = new NebulaBake(shaders, baked, log, nebula);
        foreach (ShaderProgram program in (ShaderProgram[])[_lit, _unlit, _additive, _sky])
        {
            if (!program.Valid)
            {
                log.Error($"The {program.Name} shader did not compile; its meshes draw with raylib's default shader");
            }
        }
    }

    public RenderStats Stats { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        Scenery scenery = engine.Scenery;
        Atmosphere air = scenery.Atmosphere ?? _defaultAtmosphere;
        Raylib.ClearBackground(ToColor(air.background));
        Camera? camera = scenery.MainCamera;
        if (camera is null || width <= 0 || height <= 0)
        {
            Stats = default;
            return;
        }
        PoseSnapshot poses = engine.Poses;
        var view = new FrameView(camera, poses, width, height, engine.Clock.Time);
        Texture2D? nebula = scenery.Starfields.Count > 0 ? _nebula.For(scenery.Starfields.Items[0]) : null;
        Raylib.BeginMode3D(_placeholder);
        // Raylib reads matrices for column vectors; System.Numerics builds them for row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        SetFrameUniforms(scenery, air, view);
        var stats = new RenderStats();
        DrawSky(scenery, view, nebula, ref stats);
        // The sky covers the screen with the costliest shader: a software rasteriser fills it while the rest is prepared.
        _flush.Now();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        CollectMeshes(scenery, poses, engine.Clock.Time, view, ref stats);
        DrawBatches(opaque: true, ref stats);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        DrawBatches(opaque: false, ref stats);
        Rlgl.DisableBackfaceCulling();
        DrawParticles(scenery, poses, view, ref stats);
        DrawTrails(scenery, view, ref stats);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Stats = stats;
    }

    private void SetFrameUniforms(Scenery scenery, Atmosphere air, in FrameView view)
    {
        DirectionalLight? sun = scenery.Sun;
        Vector3 lightDirection = sun is null ? Vector3.Normalize(new Vector3(-0.45f, -0.55f, 0.7f)) : sun.Transform.Forward;
        Vector3 lightColor = sun is null ? new Vector3(1f, 0.95f, 0.88f) : Rgb(sun.color) * sun.intensity;
        foreach (ShaderProgram program in (ShaderProgram[])[_lit, _unlit, _additive, _sky])
        {
            program.Set("viewPosition", view.Position);
            program.Set("fogColor", Rgb(air.fogColor));
            program.Set("fogRange", new Vector2(air.fogStart, air.fogEnd));
            program.Set("lightDirection", lightDirection);
            program.Set("lightColor", lightColor);
            program.Set("ambientAbove", Rgb(air.ambient));
            program.Set("ambientBelow", Rgb(air.ambientBelow));
            program.Set("sunDirection", lightDirection);
            program.Set("sunColor", lightColor);
        }
    }

    /// <summary>
    /// An instance transform as raylib reads it (for column vectors), with the instance colour in the
    /// bottom row, which is otherwise always (0, 0, 0, 1) (see instanced.vs).
    /// </summary>
    private static Matrix4x4 Instance(Vector3 position, Quaternion rotation, Vector3 scale, Rgba tint) =>
        Instance(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    private static Matrix4x4 Instance(Matrix4x4 m, Rgba tint)
    {
        m.M14 = tint.R;
        m.M24 = tint.G;
        m.M34 = tint.B;
        m.M44 = tint.A;
        return Matrix4x4.Transpose(m);
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    public static Color ToColor(Rgba c) => new(
        (byte)(Spatial.Clamp01(c.R) * 255f + 0.5f),
        (byte)(Spatial.Clamp01(c.G) * 255f + 0.5f),
        (byte)(Spatial.Clamp01(c.B) * 255f + 0.5f),
        (byte)(Spatial.Clamp01(c.A) * 255f + 0.5f));

    /// <summary>The camera's pose as drawn this frame (between its last two step poses) and its matrices.</summary>
    private readonly struct FrameView
    {
        public FrameView(Camera camera, PoseSnapshot poses, int width, int height, float time)
            : this(camera, poses.PoseOf(camera.Transform), width, height, time)
        {
        }

        /// <summary>The view of <paramref name="camera"/>'s lens from a pose of its own, for what is drawn apart from the scene.</summary>
        public FrameView(Camera camera, (Vector3 Position, Quaternion Rotation) pose, int width, int height, float time)
        {
            (Position, Rotation) = pose;
            Forward = Vector3.Transform(Vector3.UnitZ, Rotation);
            View = Camera.ViewFrom(Position, Rotation);
            Projection = camera.ProjectionMatrix(width / (float)height);
            Far = camera.far;
            Height = height;
            TanHalf = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * Spatial.DegToRad * 0.5f);
            TanHalfDiagonal = TanHalf * MathF.Sqrt(1f + (width / (float)height) * (width / (float)height));
            Time = time;
        }

        public Vector3 Position { get; }
        public Quaternion Rotation { get; }
        public Vector3 Forward { get; }
        public Matrix4x4 View { get; }
        public Matrix4x4 Projection { get; }
        public float Far { get; }
        public int Height { get; }
        public float TanHalf { get; }
        public float TanHalfDiagonal { get; }
        public float Time { get; }

        /// <summary>False for a sphere wholly behind the camera, beyond the far plane or outside the view cone.</summary>
        public bool MaySee(Vector3 centre, float radius)
        {
            Vector3 offset = centre - Position;
            float along = Vector3.Dot(offset, Forward);
            if (along < -radius || along - radius > Far)
            {
                return false;
            }
            float across = (offset - Forward * along).Length();
            return across <= MathF.Max(along, 0f) * TanHalfDiagonal + radius * (1f + TanHalfDiagonal);
        }
    }
}
