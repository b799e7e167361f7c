/*
 * Builds a complete raylib font in code, glyph images and atlas texture included, from strokes
 * described as text. Build turns each table entry into line segments through Segments, then into a
 * grid of 0 to 1 coverage through Cover, which asks DistanceToSegment about each pixel. It then
 * packs the grids into rows of one atlas and uploads that as a texture, so it needs raylib's
 * window and graphics context to exist already. Nothing is cached here: each call rasterises the
 * whole table again.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>
/// Renders <see cref="StrokeGlyphs"/> into a raylib font at one pixel size, for machines without a usable
/// system font. Each pixel's cover comes from its distance to the nearest stroke, so the letters are
/// smooth at every size rather than scaled up from a small bitmap.
/// </summary>
internal static class StrokeFont
{
    public static unsafe Font Build(int size, bool bold)
    {
        List<(int Codepoint, float Width, string Strokes, float Scale)> glyphs = [];
        foreach ((char c, (float width, string strokes)) in StrokeGlyphs.Table)
        {
            glyphs.Add((c, width, strokes, 1f));
            if (c is >= 'A' and <= 'Z')
            {
                // A lower-case letter reuses its capital's strokes at a smaller scale, so it gets
                // a codepoint and a cell of its own.
                glyphs.Add((char.ToLowerInvariant(c), width, strokes, StrokeGlyphs.SmallCapital));
            }
        }
        // Pixels per stroke unit: six units span 0.68 of the size, so size 30 gives 3.4.
        float unit = 0.68f * size / 6f;
        float thickness = MathF.Max(1.25f, size * (bold ? 0.1f : 0.07f));
        float baseline = MathF.Round(size * 0.8f);
        const int pad = 1;
        var cells = new List<(int Codepoint, int Width, int Advance, float[] Cover)>();
        foreach ((int codepoint, float width, string strokes, float scale) in glyphs)
        {
            float inkWidth = width * unit * scale;
            // The stroke's thickness adds half its width on either side of the ink, and the
            // padding leaves room for the soft edge; Segments gets the matching left offset.
            int cellWidth = (int)MathF.Ceiling(inkWidth + thickness + 2 * pad);
            List<(Vector2, Vector2)> segments = Segments(strokes, unit * scale, pad + thickness * 0.5f, baseline);
            cells.Add((codepoint, cellWidth, (int)MathF.Round(inkWidth + thickness + 1.5f * unit), Cover(segments, cellWidth, size, thickness)));
        }

        const int atlasWidth = 1024;
        int x = 0;
        int rows = 1;
        // A dry run that only counts rows, to size the atlas. Its wrapping must match the packing
        // loop below, or pixels would be written outside the image.
        foreach ((_, int width, _, _) in cells)
        {
            if (x + width > atlasWidth)
            {
                x = 0;
                rows++;
            }
            x += width + 1;
        }
        Image atlas = Raylib.GenImageColor(atlasWidth, rows * (size + 1), Color.Blank);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = cells.Count,
            GlyphPadding = 0,
            Recs = (Rectangle*)Raylib.MemAlloc((uint)(cells.Count * sizeof(Rectangle))),
            Glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(cells.Count * sizeof(GlyphInfo))),
        };
        x = 0;
        int y = 0;
        byte* pixels = (byte*)atlas.Data;
        for (int i = 0; i < cells.Count; i++)
        {
            (int codepoint, int width, int advance, float[] cover) = cells[i];
            if (x + width > atlasWidth)
            {
                x = 0;
                y += size + 1;
            }
            // Each glyph also owns a separate image, which raylib unloads along with the font.
            Image own = Raylib.GenImageColor(width, size, Color.Blank);
            byte* ownPixels = (byte*)own.Data;
            for (int py = 0; py < size; py++)
            {
                for (int px = 0; px < width; px++)
                {
                    byte alpha = (byte)(cover[py * width + px] * 255f + 0.5f);
                    int at = ((y + py) * atlasWidth + x + px) * 4;
                    // White everywhere, with the shape in alpha alone, so the tint given when
                    // drawing sets the colour.
                    pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                    pixels[at + 3] = alpha;
                    int mine = (py * width + px) * 4;
                    ownPixels[mine] = ownPixels[mine + 1] = ownPixels[mine + 2] = 255;
                    ownPixels[mine + 3] = alpha;
                }
            }
            font.Recs[i] = new Rectangle(x, y, width, size);
            font.Glyphs[i] = new GlyphInfo { Value = codepoint, OffsetX = 0, OffsetY = 0, AdvanceX = advance, Image = own };
            // The blank column here, like the blank row below each line, keeps bilinear filtering
            // from picking up a neighbouring glyph.
            x += width + 1;
        }
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Strokes are separated by '|', points by spaces and coordinates by a comma. Y grows upwards
    /// from the baseline: with unit 2, left 2 and baseline 19, "0,0 2,6" runs from (2, 19) to (6,
    /// 7). A stroke of one point yields no segment.
    /// </summary>
    private static List<(Vector2, Vector2)> Segments(string strokes, float unit, float left, float baseline)
    {
        var segments = new List<(Vector2, Vector2)>();
        foreach (string line in strokes.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            Vector2? previous = null;
            foreach (string point in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] xy = point.Split(',');
                var p = new Vector2(
                    left + float.Parse(xy[0], CultureInfo.InvariantCulture) * unit,
                    baseline - float.Parse(xy[1], CultureInfo.InvariantCulture) * unit);
                if (previous is { } from)
                {
                    segments.Add((from, p));
                }
                previous = p;
            }
        }
        return segments;
    }

    private static float[] Cover(List<(Vector2 A, Vector2 B)> segments, int width, int height, float thickness)
    {
        float[] cover = new float[width * height];
        // Centres a one-pixel ramp on the stroke's edge: at thickness 2, cover is 1 up to distance
        // 0.5, 0.5 at distance 1 and 0 from 1.5.
        float reach = thickness * 0.5f + 0.5f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Stays this large when there are no segments, which leaves the cell fully
                // transparent.
                float nearest = float.MaxValue;
                foreach ((Vector2 a, Vector2 b) in segments)
                {
                    nearest = MathF.Min(nearest, DistanceToSegment(p, a, b));
                }
                cover[y * width + x] = Math.Clamp(reach - nearest, 0f, 1f);
            }
        }
        return cover;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float length = ab.LengthSquared();
        // The length is squared, so this is the projection as a fraction of the segment, clamped
        // to its ends, which rounds the caps. A segment of no length would divide by zero, so it
        // counts as the point a.
        float t = length > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
