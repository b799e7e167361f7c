using Raylib_cs;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Desktop.Rendering;

/// <summary>
/// Textures by name: a PNG under assets/textures or in an installed bundle, else one of the patterns the game
/// draws itself. Unknown names are logged once and draw plain.
/// </summary>
internal sealed class TextureCache
{
    private readonly Dictionary<string, Texture2D?> _byName = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly Log _log;
    private readonly Func<string, byte[]?> _bundleEntry;

    /// <param name="bundleEntry">An entry of the installed bundles by path, or null.</param>
    public TextureCache(string assetsFolder, Log log, Func<string, byte[]?> bundleEntry)
    {
        _folder = Path.Combine(assetsFolder, "textures");
        _log = log;
        _bundleEntry = bundleEntry;
    }

    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (_byName.TryGetValue(name, out Texture2D? known))
        {
            return known;
        }
        Texture2D? texture = Load(name, out bool found);
        if (texture is null && !found)
        {
            _log.Error($"No texture named \"{name}\" (assets/textures/{name}.png or one of {string.Join(", ", PatternImages.Names)})");
        }
        _byName[name] = texture;
        return texture;
    }

    /// <param name="found">True when a file or pattern of that name exists, even if it could not be used.</param>
    private Texture2D? Load(string name, out bool found)
    {
        found = true;
        string fileName = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        string file = Path.Combine(_folder, fileName);
        Image image;
        if (!name.Contains("..", StringComparison.Ordinal) && File.Exists(file))
        {
            image = Raylib.LoadImage(file);
        }
        else if (!name.Contains("..", StringComparison.Ordinal) && _bundleEntry("textures/" + fileName) is { } packed)
        {
            image = Raylib.LoadImageFromMemory(".png", packed);
        }
        else if (PatternImages.Make(name) is { } pattern)
        {
            image = FromPixels(pattern.Pixels, pattern.Width, pattern.Height);
        }
        else
        {
            found = false;
            return null;
        }
        if (image.Width <= 0 || image.Height <= 0)
        {
            // A damaged or foreign file: raylib hands back an empty image, which would upload as no texture.
            _log.Error($"The texture \"{fileName}\" cannot be read as a PNG image; it is drawn without one");
            Raylib.UnloadImage(image);
            return null;
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>An image over a copy of RGBA bytes, owned by raylib.</summary>
    public static unsafe Image FromPixels(byte[] pixels, int width, int height)
    {
        Image image = Raylib.GenImageColor(width, height, Color.Blank);
        new ReadOnlySpan<byte>(pixels).CopyTo(new Span<byte>(image.Data, width * height * 4));
        return image;
    }
}
