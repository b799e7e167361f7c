using Raylib_cs;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>
/// A TrueType font's glyphs and atlas rasterised off the main thread, as raylib's own loading does it, until
/// the main thread uploads the atlas (<see cref="Upload"/>); one never uploaded goes with the process.
/// </summary>
internal sealed unsafe class RasterisedFont
{
    /// <summary>The padding raylib gives glyphs of fonts it loads from TrueType files.</summary>
    private const int Padding = 4;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private RasterisedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> of <paramref name="file"/> at <paramref name="size"/> pixels on any thread; null when it cannot.</summary>
    public static RasterisedFont? From(string file, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(bytes, data.Length, size, wanted, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }
            Rectangle* recs;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // As raylib keeps them: each glyph's image cut from the atlas, with its alpha.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new RasterisedFont(size, codepoints.Length, glyphs, recs, atlas);
        }
    }

    /// <summary>The font, its atlas uploaded; main thread only. The font then owns the glyphs (raylib unloads them with it).</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }
}
