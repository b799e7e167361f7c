using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>
/// The heading tape for a compass: one turn of 360° across the texture's width, ticks every 15°, the
/// cardinal letters and the bearings between them. It wraps seamlessly, so a UV window can slide round.
/// </summary>
internal static class HeadingStrip
{
    public const string Name = "compass";

    public static Image Draw(FontCache fonts)
    {
        const int width = 2880;
        const int height = 88;
        const int textSize = 48;
        Image image = Raylib.GenImageColor(width, height, Color.Blank);
        Font font = fonts.Get(textSize, bold: true);
        var ink = new Color(235, 245, 255, 255);
        var faint = new Color(235, 245, 255, 150);
        for (int degrees = 0; degrees < 360; degrees += 15)
        {
            int x = degrees * width / 360;
            bool major = degrees % 45 == 0;
            int tick = major ? 24 : 12;
            Raylib.ImageDrawRectangle(ref image, x - 2, height - tick, 4, tick, major ? ink : faint);
            if (!major)
            {
                continue;
            }
            string label = degrees switch
            {
                0 => "N",
                90 => "E",
                180 => "S",
                270 => "W",
                _ => degrees.ToString(CultureInfo.InvariantCulture),
            };
            int size = label.Length == 1 ? textSize : textSize - 12;
            Vector2 extent = Raylib.MeasureTextEx(font, label, size, 1f);
            // Labels at the seam are drawn on both edges so the wrap does not cut them.
            foreach (int offset in (int[])[0, width, -width])
            {
                Raylib.ImageDrawTextEx(ref image, font, label, new Vector2(x + offset - extent.X * 0.5f, 6f), size, 1f, label.Length == 1 ? ink : faint);
            }
        }
        return image;
    }
}
