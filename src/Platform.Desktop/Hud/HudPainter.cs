using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>Draws every HUD canvas over the world, back to front, in window pixels.</summary>
internal sealed partial class HudPainter
{
    /// <summary>Warm white, apart from the cyan edges of the panels, so the focus is seen by its colour as well as its shape.</summary>
    private static readonly Rgba FocusRing = new(1f, 0.9f, 0.55f, 1f);

    private readonly FontCache _fonts;
    private readonly TextureCache _textures;
    private readonly TextLines _lines = new();

    public HudPainter(FontCache fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(Engine engine)
    {
        _fonts.Trim();
        float now = engine.Clock.RealTime;
        // Index loops over the read-only lists, so a frame boxes no enumerators.
        HudSystem system = engine.HudSystem;
        IReadOnlyList<HudCanvas> canvases = system.LayOut();
        for (int c = 0; c < canvases.Count; c++)
        {
            HudCanvas canvas = canvases[c];
            float scale = canvas.Scale;
            IReadOnlyList<HudWidget> widgets = canvas.Widgets;
            for (int w = 0; w < widgets.Count; w++)
            {
                switch (widgets[w])
                {
                    case HudImage image:
                        DrawImage(image, scale);
                        break;
                    case HudRawImage { texture: HeadingStrip.Name } strip:
                        HeadingStrip.Paint(this, strip, scale);
                        break;
                    case HudRawImage raw:
                        DrawRaw(raw);
                        break;
                    case HudButton button:
                        DrawButton(button, scale);
                        break;
                    case HudSlider slider:
                        DrawSlider(slider, scale);
                        break;
                    case HudInputField field:
                        DrawField(field, scale, now);
                        break;
                    case HudMarks marks:
                        DrawMarks(marks);
                        break;
                    case HudText text:
                        DrawText(text.text, text.ScreenRect, text.fontSize * scale, text.bold, text.align, Faded(text.color, text), text.shadow, text.letterSpacing, text.wrap, text.plate);
                        break;
                }
            }
            if (system.FocusedControl is { } focused && focused.Canvas == canvas)
            {
                DrawFocus(focused, scale);
            }
        }
    }

    /// <summary>Draws lines of text in a box; sizes are pixels.</summary>
    /// <param name="wrap">Break lines at spaces so that none is wider than the box.</param>
    /// <param name="plate">Lay a soft dark plate under the lines, so they read over any scenery.</param>
    public void DrawText(string text, HudBox box, float pixelSize, bool bold, HudAlign align, Rgba color, bool shadow, float letterSpacing, bool wrap = false, bool plate = false)
    {
        if (text.Length == 0 || color.A <= 0f)
        {
            return;
        }
        int size = Math.Max(6, (int)MathF.Round(pixelSize));
        Font font = _fonts.Get(size, bold);
        float spacing = MathF.Max(0f, letterSpacing * size) + size * 0.02f;
        // Most texts are one line: drawn as they are, with no array of lines.
        ReadOnlySpan<string> lines = !wrap && !text.Contains('\n') ? new ReadOnlySpan<string>(in text) : _lines.Of(text, font, size, bold, spacing, wrap ? box.Width : null);
        float lineHeight = MathF.Round(size * 1.18f);
        float height = lineHeight * (lines.Length - 1) + size;
        int column = (int)align % 3;
        int row = (int)align / 3;
        float top = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - height) * 0.5f,
            _ => box.Bottom - height,
        };
        Color ink = SceneRenderer.ToColor(color);
        Color shade = SceneRenderer.ToColor(new Rgba(0f, 0.01f, 0.03f, color.A * 0.7f));
        float drop = MathF.Max(1f, MathF.Round(size * 0.06f));
        if (plate)
        {
            DrawPlate(font, lines, size, spacing, box, column, top, height, color.A);
        }
        for (int i = 0; i < lines.Length; i++)
        {
            float width = Raylib.MeasureTextEx(font, lines[i], size, spacing).X;
            float left = LineLeft(box, column, width);
            // Whole pixels keep glyphs drawn 1:1 from the atlas, which is what makes them sharp.
            var at = new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight));
            if (shadow)
            {
                Raylib.DrawTextEx(font, lines[i], at + new Vector2(0f, drop), size, spacing, shade);
            }
            Raylib.DrawTextEx(font, lines[i], at, size, spacing, ink);
        }
    }

    private static float LineLeft(HudBox box, int column, float width) => column switch
    {
        0 => box.X,
        1 => box.X + (box.Width - width) * 0.5f,
        _ => box.Right - width,
    };

    /// <summary>
    /// The plate under plated text: a rounded dark card round the widest line, with a fainter rim a little
    /// wider so its edge is soft. Dark enough that light HUD ink keeps 4.5:1 on a white sky behind it.
    /// </summary>
    private static void DrawPlate(Font font, ReadOnlySpan<string> lines, int size, float spacing, HudBox box, int column, float top, float height, float alpha)
    {
        float left = float.MaxValue;
        float right = float.MinValue;
        for (int i = 0; i < lines.Length; i++)
        {
            float width = Raylib.MeasureTextEx(font, lines[i], size, spacing).X;
            float x = LineLeft(box, column, width);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        Vector2 pad = HudText.PlatePadding(size);
        var inner = new HudBox(left - pad.X, top - pad.Y, right - left + 2f * pad.X, height + 2f * pad.Y);
        float rim = HudText.PlateRim(size);
        var outer = new HudBox(inner.X - rim, inner.Y - rim, inner.Width + 2f * rim, inner.Height + 2f * rim);
        Panel(outer, size * 0.35f + rim, HudText.PlateColor.WithAlpha(HudText.PlateColor.A * 0.4f * alpha));
        Panel(inner, size * 0.35f, HudText.PlateColor.WithAlpha(HudText.PlateColor.A * alpha));
    }

    public float MeasureText(string text, float pixelSize, bool bold)
    {
        int size = Math.Max(6, (int)MathF.Round(pixelSize));
        return Raylib.MeasureTextEx(_fonts.Get(size, bold), text, size, size * 0.02f).X;
    }

    private static Rgba Faded(Rgba color, HudWidget widget) => widget.Dimmed ? color.WithAlpha(color.A * 0.4f) : color;

    private static Rectangle Rect(HudBox box) => new(box.X, box.Y, box.Width, box.Height);

    /// <summary>A panel with corners rounded by <paramref name="radius"/> pixels.</summary>
    private static void Panel(HudBox box, float radius, Rgba color)
    {
        if (box.Width <= 0f || box.Height <= 0f || color.A <= 0f)
        {
            return;
        }
        float shorter = MathF.Min(box.Width, box.Height);
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(Rect(box), SceneRenderer.ToColor(color));
            return;
        }
        Raylib.DrawRectangleRounded(Rect(box), Math.Clamp(2f * radius / shorter, 0f, 1f), 8, SceneRenderer.ToColor(color));
    }

    private static void Outline(HudBox box, float radius, float thickness, Rgba color)
    {
        float shorter = MathF.Max(1f, MathF.Min(box.Width, box.Height));
        Raylib.DrawRectangleRoundedLinesEx(Rect(box), Math.Clamp(2f * radius / shorter, 0f, 1f), 8, thickness, SceneRenderer.ToColor(color));
    }
}
