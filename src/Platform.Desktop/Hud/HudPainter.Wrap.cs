using Raylib_cs;

namespace Tiltstrike.Platform.Desktop.Hud;

internal sealed partial class HudPainter
{
    /// <summary>The text's lines, each broken at spaces so that it fits <paramref name="width"/> pixels; a single word wider than that stands alone.</summary>
    private static string[] Wrap(string text, Font font, int size, float spacing, float width)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, longer, size, spacing).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }
            lines.Add(line);
        }
        return [.. lines];
    }
}
