using System.Globalization;
using Raylib_cs;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>
/// The heading tape for a compass, drawn for the width it is shown at: one turn of 360° per texture width
/// of its UV window, ticks every 15°, the cardinal letters and the bearings between them. A raw image that
/// names it slides round with its UV window like a wrapping texture, but its letters keep their size.
/// </summary>
internal static class HeadingStrip
{
    public const string Name = "compass";

    private static readonly string[] s_labels = BuildLabels();

    public static void Paint(HudPainter painter, HudRawImage raw, float scale)
    {
        HudBox box = raw.ScreenRect;
        HudUv uv = raw.uv;
        if (box.Width <= 1f || box.Height <= 1f || uv.width <= 0f)
        {
            return;
        }
        Rgba ink = raw.color;
        Rgba faint = ink.WithAlpha(ink.A * 0.6f);
        float labelSize = MathF.Max(14f, 15f * scale);
        float pixelsPerDegree = box.Width / (uv.width * 360f);
        float firstDegree = uv.x * 360f;
        int first = (int)MathF.Floor(firstDegree / 15f) - 1;
        int last = (int)MathF.Ceiling((firstDegree + uv.width * 360f) / 15f) + 1;
        Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
        for (int tick = first; tick <= last; tick++)
        {
            float x = box.X + (tick * 15f - firstDegree) * pixelsPerDegree;
            int degrees = ((tick * 15) % 360 + 360) % 360;
            bool major = degrees % 45 == 0;
            float length = (major ? 7f : 4f) * scale;
            float width = MathF.Max(1f, (major ? 2f : 1f) * scale);
            var tickBox = new Rectangle(MathF.Round(x - width * 0.5f), box.Bottom - length, width, length);
            Raylib.DrawRectangleRec(tickBox, SceneRenderer.ToColor(major ? ink : faint));
            if (major)
            {
                string label = s_labels[degrees / 45];
                var labelBox = new HudBox(x - 30f * scale, box.Y, 60f * scale, box.Height - length);
                painter.DrawText(label, labelBox, label.Length == 1 ? labelSize * 1.1f : labelSize * 0.9f, bold: label.Length == 1, HudAlign.Centre,
                    label.Length == 1 ? ink : faint, shadow: false, 0f);
            }
        }
        Raylib.EndScissorMode();
    }

    private static string[] BuildLabels()
    {
        string[] labels = new string[8];
        for (int i = 0; i < 8; i++)
        {
            int degrees = i * 45;
            labels[i] = degrees switch
            {
                0 => "N",
                90 => "E",
                180 => "S",
                270 => "W",
                _ => degrees.ToString(CultureInfo.InvariantCulture),
            };
        }
        return labels;
    }
}
