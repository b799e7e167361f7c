/*
 * Draws the single widgets that Draw picks out by type, plus the focus ring, which Draw adds after
 * a canvas's widgets so that it lies on top of them. Screen rectangles are already in pixels,
 * while radii, insets and font sizes are multiplied by the canvas scale, often with a minimum so
 * that thin lines survive on small screens. Shapes go through Panel and Outline, and Faded lowers
 * the alpha of dimmed widgets.
 */
using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Desktop.Hud;

internal sealed partial class HudPainter
{
    private void DrawImage(HudImage image, float scale)
    {
        HudBox shown = image.FilledRect;
        Rgba color = Faded(image.color, image);
        if (_textures.Get(image.texture) is not { } texture)
        {
            Panel(shown, image.cornerRadius * scale, color);
            // Panel skips empty boxes and clear colours by itself but Outline does not, so without
            // this test an image filled to nothing would still show an edge.
            if (image.edgeColor.A > 0f && shown.Width > 0f && shown.Height > 0f)
            {
                Outline(shown, image.cornerRadius * scale, MathF.Max(1f, 1.5f * scale), Faded(image.edgeColor, image));
            }
            return;
        }
        HudBox whole = image.ScreenRect;
        // The texture is cropped in step with the fill, not squeezed into it. With a 200 pixel
        // texture and 25 of 100 pixels shown, the source is 50 wide, starting at 0, or at 150 when
        // filling from the right. A zero width gives 0 instead of a division by zero.
        float fraction = whole.Width > 0f ? shown.Width / whole.Width : 0f;
        float sourceWidth = texture.Width * fraction;
        float sourceX = image.fillOrigin == HudFillOrigin.Right ? texture.Width - sourceWidth : 0f;
        var source = new Rectangle(sourceX, 0f, sourceWidth, texture.Height);
        Raylib.DrawTexturePro(texture, source, Rect(shown), Vector2.Zero, 0f, SceneRenderer.ToColor(color));
    }

    /// <summary>
    /// The compass strip does not come here: Draw matches its texture name in an earlier case.
    /// </summary>
    private void DrawRaw(HudRawImage raw)
    {
        Rgba color = Faded(raw.color, raw);
        if (_textures.Get(raw.texture) is not { } texture)
        {
            Panel(raw.ScreenRect, 0f, color);
            return;
        }
        // A source beyond the texture's edges reads the repeat: the texture wraps.
        HudUv uv = raw.uv;
        // The UV window is in fractions of the texture: on 256 pixels, x = 0.75 and width = 0.5
        // read from 192 to 320, 64 past the edge.
        var source = new Rectangle(uv.x * texture.Width, uv.y * texture.Height, uv.width * texture.Width, uv.height * texture.Height);
        Raylib.DrawTexturePro(texture, source, Rect(raw.ScreenRect), Vector2.Zero, 0f, SceneRenderer.ToColor(color));
    }

    private static void DrawButton(HudButton button, float scale)
    {
        HudBox box = button.ScreenRect;
        float radius = button.cornerRadius * scale;
        Panel(box, radius, button.CurrentColor);
        if (!button.outline)
        {
            return;
        }
        bool usable = button.interactable && !button.Dimmed;
        // The alpha tells the button's state. Unusable is tested first, so hovering over a
        // disabled button does not light its edge.
        Rgba edge = button.outlineColor.WithAlpha(!usable ? 0.15f : button.IsHovered || button.IsPressed ? 1f : 0.45f);
        Outline(box, radius, MathF.Max(1f, 1.5f * scale), edge);
    }

    /// <summary>The keyboard and pad focus: a bright ring just outside the control over a dark halo, so it reads on any panel.</summary>
    private static void DrawFocus(HudWidget control, float scale)
    {
        float gap = MathF.Max(2f, 4f * scale);
        HudBox box = control.ScreenRect;
        var ring = new HudBox(box.X - gap, box.Y - gap, box.Width + 2f * gap, box.Height + 2f * gap);
        // Adding the gap to the radius keeps the ring's corners parallel to the control's;
        // controls other than buttons count as having a 4 unit radius.
        float radius = (control is HudButton button ? button.cornerRadius * scale : 4f * scale) + gap;
        float thickness = MathF.Max(2f, 3f * scale);
        // The halo has to go first and be thicker, so that the ring covers its middle and dark is
        // left showing beside it.
        Outline(ring, radius, thickness + MathF.Max(2f, 2f * scale), new Rgba(0f, 0.02f, 0.05f, 0.8f));
        Outline(ring, radius, thickness, FocusRing);
    }

    private static void DrawSlider(HudSlider slider, float scale)
    {
        HudBox box = slider.ScreenRect;
        float trackHeight = MathF.Max(2f, box.Height * 0.4f);
        var track = new HudBox(box.X, box.Y + (box.Height - trackHeight) * 0.5f, box.Width, trackHeight);
        Panel(track, trackHeight * 0.5f, Faded(slider.color, slider));
        // A disabled slider's fill is halved before Faded, so one that is also dimmed ends at 0.2
        // of its alpha.
        Rgba fill = slider.interactable ? slider.fillColor : slider.fillColor.WithAlpha(slider.fillColor.A * 0.5f);
        // At fraction 0 the width is 0 and Panel draws nothing; for a very short fill Panel clamps
        // the roundness to 1.
        Panel(track with { Width = track.Width * slider.Fraction }, trackHeight * 0.5f, Faded(fill, slider));
        if (slider.interactable)
        {
            // The handle's centre travels the full width, so at either end half of it reaches
            // beyond the box.
            var handle = new Vector2(box.X + box.Width * slider.Fraction, box.Y + box.Height * 0.5f);
            float radius = MathF.Max(3f, box.Height * 0.45f);
            Raylib.DrawCircleV(handle, radius + MathF.Max(1f, scale), SceneRenderer.ToColor(new Rgba(0f, 0.02f, 0.05f, 0.6f)));
            Raylib.DrawCircleV(handle, radius, SceneRenderer.ToColor(Faded(slider.handleColor, slider)));
        }
    }

    private void DrawField(HudInputField field, float scale, float now)
    {
        HudBox box = field.ScreenRect;
        float radius = field.cornerRadius * scale;
        Panel(box, radius, Faded(field.color, field));
        Rgba edge = field.focusColor.WithAlpha(field.IsFocused ? 1f : field.interactable ? 0.35f : 0.12f);
        Outline(box, radius, MathF.Max(1f, (field.IsFocused ? 2f : 1.2f) * scale), edge);
        float inset = 10f * scale;
        var inner = new HudBox(box.X + inset, box.Y, MathF.Max(0f, box.Width - 2f * inset), box.Height);
        float size = field.fontSize * scale;
        bool empty = field.text.Length == 0;
        string shown = empty ? field.placeholder : field.DisplayText;
        Rgba ink = empty ? field.placeholderColor : field.textColor;
        // Long text scrolls left so the caret stays in view.
        float before = MeasureText(field.DisplayBeforeCaret, size, bold: false);
        // With 310 pixels before the caret, 200 of room and scale 1, the shift is 112, which
        // leaves the caret just inside the right edge. Text that fits is not shifted.
        float shift = MathF.Max(0f, before - inner.Width + 2f * scale);
        Raylib.BeginScissorMode((int)inner.X, (int)box.Y, (int)MathF.Ceiling(inner.Width) + 1, (int)MathF.Ceiling(box.Height));
        // Regular weight and zero letter spacing match what MeasureText assumes; changing either
        // here would part the caret from the letters.
        DrawText(shown, inner with { X = inner.X - shift }, size, bold: false, HudAlign.Left, Faded(ink, field), shadow: false, 0f);
        // The caret blinks once a second, lit for the first 0.55 of it.
        if (field.IsFocused && now % 1f < 0.55f)
        {
            // With no text the caret stands at the start of the placeholder.
            float x = MathF.Round(inner.X - shift + (empty ? 0f : before)) + 1f;
            float half = size * 0.62f;
            float middle = box.Y + box.Height * 0.5f;
            Raylib.DrawLineEx(new Vector2(x, middle - half), new Vector2(x, middle + half), MathF.Max(1f, 1.5f * scale), SceneRenderer.ToColor(field.focusColor));
        }
        // Clipping must end here, or whatever is drawn next would be cut to this field.
        Raylib.EndScissorMode();
    }
}
