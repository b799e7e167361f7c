using Raylib_cs;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Desktop.Hud;

// The engine's own notice over every scene: small, at the foot of the screen, never in the way of play.
internal sealed partial class HudPainter
{
    private static readonly Rgba s_noticeBack = new(0.12f, 0.02f, 0.02f, 0.72f);
    private static readonly Rgba s_noticeInk = new(1f, 0.78f, 0.45f, 1f);

    /// <summary>Draws why progress is not being saved, while that lasts.</summary>
    public void DrawNotice(Engine engine, int width, int height)
    {
        if (engine.Preferences.SaveProblem is not { } notice)
        {
            return;
        }
        float size = MathF.Max(12f, MathF.Round(height / 48f));
        float margin = MathF.Round(size * 0.6f);
        float boxWidth = MathF.Min(width - 2f * margin, MeasureText(notice, size, bold: false) + 2f * margin);
        // Centred at the foot of the screen, below the cockpit's own gauges in either corner.
        var box = new HudBox((width - boxWidth) * 0.5f, height - margin * 0.5f - size * 1.9f, boxWidth, size * 1.9f);
        Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), SceneRenderer.ToColor(s_noticeBack));
        var inner = new HudBox(box.X + margin, box.Y, box.Width - 2f * margin, box.Height);
        DrawText(notice, inner, size, bold: false, HudAlign.Left, s_noticeInk, shadow: false, letterSpacing: 0f);
    }
}
