using Raylib_cs;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>
/// The lines each HUD text is drawn in, kept between frames: the HUD draws the same texts every frame, and
/// splitting or wrapping them again made garbage each time. A text changes rarely (a clock once a second), and
/// a changed one is split once and kept too; when too many have been kept, all are let go and made again.
/// </summary>
internal sealed class TextLines
{
    private const int Kept = 256;

    private readonly Dictionary<(string Text, int Size, bool Bold, float Spacing, float Width), string[]> _kept = [];

    /// <summary>
    /// <paramref name="text"/>'s lines at its line breaks, each also broken at spaces to fit <paramref name="wrapWidth"/>
    /// pixels when that is given (a single word wider than that stands alone).
    /// </summary>
    public string[] Of(string text, Font font, int size, bool bold, float spacing, float? wrapWidth)
    {
        var key = (text, size, bold, spacing, wrapWidth ?? -1f);
        if (_kept.TryGetValue(key, out string[]? lines))
        {
            return lines;
        }
        if (_kept.Count >= Kept)
        {
            _kept.Clear();
        }
        lines = wrapWidth is { } width ? Wrap(text, font, size, spacing, width) : text.Split('\n');
        _kept[key] = lines;
        return lines;
    }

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
