using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Maths;
using Starfield = Tiltstrike.Platform.Rendering.Starfield;

namespace Tiltstrike.Platform.Desktop.Rendering;

/// <summary>
/// The starfield's nebula clouds painted once into a texture of every direction and kept until the
/// starfield's colours change: the clouds are the costly part of the sky, and they never move.
/// </summary>
internal sealed class NebulaBake : IDisposable
{
    private const int Width = 2048;
    private const int Height = 1024;

    private readonly Shader _painter;
    private RenderTexture2D? _target;
    private (Rgba First, Rgba Second, float Strength) _paintedFor;

    public NebulaBake(string shadersFolder)
    {
        _painter = Raylib.LoadShaderFromMemory(
            File.ReadAllText(Path.Combine(shadersFolder, "skybake.vs")),
            File.ReadAllText(Path.Combine(shadersFolder, "skybake.fs")));
    }

    /// <summary>The nebula of <paramref name="sky"/>; call outside any 3D or texture drawing mode.</summary>
    public Texture2D For(Starfield sky)
    {
        var wanted = (sky.nebula, sky.nebulaSecond, sky.nebulaStrength);
        if (_target is { } painted && wanted == _paintedFor)
        {
            return painted.Texture;
        }
        RenderTexture2D target = _target ?? Raylib.LoadRenderTexture(Width, Height);
        _target = target;
        _paintedFor = wanted;
        Set("nebulaFirst", new Vector3(sky.nebula.R, sky.nebula.G, sky.nebula.B));
        Set("nebulaSecond", new Vector3(sky.nebulaSecond.R, sky.nebulaSecond.G, sky.nebulaSecond.B));
        Raylib.SetShaderValue(_painter, Raylib.GetShaderLocation(_painter, "nebulaStrength"), sky.nebulaStrength, ShaderUniformDataType.Float);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_painter);
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Repeat);
        return target.Texture;
    }

    private void Set(string name, Vector3 value) =>
        Raylib.SetShaderValue(_painter, Raylib.GetShaderLocation(_painter, name), value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (_target is { } target)
        {
            Raylib.UnloadRenderTexture(target);
        }
        Raylib.UnloadShader(_painter);
    }
}
