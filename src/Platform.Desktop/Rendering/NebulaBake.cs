using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Maths;
using BakedCache = Tiltstrike.Platform.Rendering.BakedCache;
using Starfield = Tiltstrike.Platform.Rendering.Starfield;

namespace Tiltstrike.Platform.Desktop.Rendering;

/// <summary>
/// The starfield's nebula clouds painted into a texture of every direction and kept until the starfield's
/// colours change: the clouds are the costly part of the sky, and they never move. The painted pixels are
/// kept in the data folder's cache, so later starts read them back instead of painting them again.
/// </summary>
internal sealed class NebulaBake
{
    // The clouds are soft: at this size only their finest, faintest ripple is lost, and the texture's
    // allocation in a software driver (the first frame's largest single cost at twice the size) drops to a quarter.
    private const int Width = 1024;
    private const int Height = 512;
    private const int Bytes = Width * Height * 4;

    private readonly string _vertexSource;
    private readonly string _fragmentSource;
    private readonly BakedCache _cache;
    private readonly Log _log;
    private readonly NebulaPixels? _preloaded;
    private Shader? _painter;
    private Texture2D? _texture;
    private (Rgba First, Rgba Second, float Strength) _madeFor;

    public NebulaBake(string shadersFolder, BakedCache cache, Log log, NebulaPixels? preloaded)
    {
        (_vertexSource, _fragmentSource) = Sources(shadersFolder);
        _cache = cache;
        _log = log;
        _preloaded = preloaded;
    }

    /// <summary>The nebula of <paramref name="sky"/>; call outside any 3D or texture drawing mode.</summary>
    public Texture2D For(Starfield sky)
    {
        var wanted = (sky.nebula, sky.nebulaSecond, sky.nebulaStrength);
        if (_texture is { } made && wanted == _madeFor)
        {
            return made;
        }
        if (_texture is { } older)
        {
            Raylib.UnloadTexture(older);
        }
        Texture2D texture = Make(sky);
        _texture = texture;
        _madeFor = wanted;
        return texture;
    }

    // Apart from For, whose every-frame path would otherwise make the painting lambda's closure on each call.
    private Texture2D Make(Starfield sky)
    {
        (string name, string key) = Identify(_vertexSource, _fragmentSource, sky);
        byte[] pixels = _preloaded?.Take(name, key) ?? _cache.FindOrPaint(name, key, Bytes, () => Paint(sky), _log);
        return Upload(pixels);
    }

    /// <summary>The kept pixels of <paramref name="sky"/>'s nebula, read on any thread ahead of the first frame; null when none hold up.</summary>
    public static NebulaPixels? Preload(string shadersFolder, BakedCache cache, Starfield sky)
    {
        (string vertex, string fragment) = Sources(shadersFolder);
        (string name, string key) = Identify(vertex, fragment, sky);
        return cache.Find(name, key, Bytes, out _) is { } pixels ? new NebulaPixels(name, key, pixels) : null;
    }

    private static (string Vertex, string Fragment) Sources(string shadersFolder) =>
        (File.ReadAllText(Path.Combine(shadersFolder, "skybake.vs")), File.ReadAllText(Path.Combine(shadersFolder, "skybake.fs")));

    /// <summary>One file per look; its key covers the painting shader too, so a changed shader paints afresh.</summary>
    private static (string Name, string Key) Identify(string vertexSource, string fragmentSource, Starfield sky)
    {
        string look = string.Create(CultureInfo.InvariantCulture, $"{sky.nebula} {sky.nebulaSecond} {sky.nebulaStrength:R} {Width}x{Height}");
        return ("nebula-" + BakedCache.Key(look)[..16], BakedCache.Key(look, vertexSource, fragmentSource));
    }

    private byte[] Paint(Starfield sky)
    {
        Shader painter = _painter ??= Raylib.LoadShaderFromMemory(_vertexSource, _fragmentSource);
        Set(painter, "nebulaFirst", new Vector3(sky.nebula.R, sky.nebula.G, sky.nebula.B));
        Set(painter, "nebulaSecond", new Vector3(sky.nebulaSecond.R, sky.nebulaSecond.G, sky.nebulaSecond.B));
        Raylib.SetShaderValue(painter, Raylib.GetShaderLocation(painter, "nebulaStrength"), sky.nebulaStrength, ShaderUniformDataType.Float);
        RenderTexture2D target = Raylib.LoadRenderTexture(Width, Height);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(painter);
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Image painted = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            return ImageBytes(painted);
        }
        finally
        {
            Raylib.UnloadImage(painted);
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static unsafe byte[] ImageBytes(Image image) => new ReadOnlySpan<byte>(image.Data, Bytes).ToArray();

    private static unsafe Texture2D Upload(byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    private static void Set(Shader painter, string name, Vector3 value) =>
        Raylib.SetShaderValue(painter, Raylib.GetShaderLocation(painter, name), value, ShaderUniformDataType.Vec3);
}

/// <summary>Nebula pixels read ahead of the first frame, handed over once to the bake that asks for that look.</summary>
public sealed class NebulaPixels
{
    private readonly string _name;
    private readonly string _key;
    private byte[]? _pixels;

    internal NebulaPixels(string name, string key, byte[] pixels) => (_name, _key, _pixels) = (name, key, pixels);

    internal byte[]? Take(string name, string key)
    {
        if (name != _name || key != _key)
        {
            return null;
        }
        byte[]? pixels = _pixels;
        _pixels = null;
        return pixels;
    }
}
