/*
 * Paints the banner anew on each call from the adverts' current state, keeping nothing between
 * calls but the text painter it was given.
 */
using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>The banner advert: a house strip at its position, drawn under the HUD so it never hides a control.</summary>
internal sealed class BannerStrip
{
    private static readonly Rgba s_edge = new(0.3f, 0.85f, 1f, 0.7f);

    private readonly HudPainter _text;

    public BannerStrip(HudPainter text) => _text = text;

    public void Draw(Adverts adverts, int width, int height)
    {
        if (adverts.BannerShown is null)
        {
            return;
        }
        HudBox box = BannerLayout.RectFor(adverts.BannerPosition, new Vector2(width, height));
        // Offsets and text sizes below are in reference units: in a box twice the reference
        // height, s is 2 and the 16-unit title is drawn at 32.
        float s = box.Height / BannerLayout.ReferenceSize.Y;
        var rect = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawRectangleGradientH((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, new Color(6, 16, 34, 235), new Color(30, 10, 44, 235));
        // The floor of 1 keeps the outline from thinning below a pixel when s is under 1.
        Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, s), SceneRenderer.ToColor(s_edge));
        _text.DrawText("AD", new HudBox(box.X + 8f * s, box.Y + 4f * s, 30f * s, 16f * s), 14f * s, true, HudAlign.Left, s_edge, false, 0.1f);
        _text.DrawText("TILTSTRIKE", new HudBox(box.X, box.Y + 6f * s, box.Width, 20f * s), 16f * s, true, HudAlign.Centre, new Rgba(0.9f, 0.97f, 1f, 1f), true, 0.25f);
        // Starts 2 units under the title's box, which ends at 6 + 20 = 26.
        _text.DrawText("New ships wait in the hangar", new HudBox(box.X, box.Y + 28f * s, box.Width, 16f * s), 14f * s, false, HudAlign.Centre, new Rgba(0.7f, 0.85f, 0.95f, 0.95f), true, 0.03f);
    }
}
