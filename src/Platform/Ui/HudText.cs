using System.Numerics;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Ui;

/// <summary>Where text sits in its rectangle.</summary>
public enum HudAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Centre,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A line (or lines, split at '\n') of text in the HUD's sans-serif font.</summary>
public sealed class HudText : HudWidget
{
    public string text = "";

    /// <summary>Height of a line in HUD units.</summary>
    public float fontSize = 24f;

    public bool bold;

    public HudAlign align = HudAlign.Left;

    /// <summary>A soft dark shadow under the letters, so text reads over bright scenery.</summary>
    public bool shadow = true;

    /// <summary>Extra space between letters, in fractions of the font size.</summary>
    public float letterSpacing;

    /// <summary>Break long lines at spaces so the text stays inside its rectangle.</summary>
    public bool wrap;

    /// <summary>A soft dark plate under the lines, for text over the world with no panel of its own behind it.</summary>
    public bool plate;

    /// <summary>The plate's colour at full ink; it fades with the text.</summary>
    public static readonly Rgba PlateColor = new(0.01f, 0.03f, 0.07f, 0.8f);

    /// <summary>How far the plate's dark card reaches past the ink of text drawn <paramref name="pixelSize"/> high, pixels each side.</summary>
    public static Vector2 PlatePadding(float pixelSize) => new(MathF.Round(pixelSize * 0.4f), MathF.Round(pixelSize * 0.14f));

    /// <summary>The width of the plate's soft rim round its card, pixels.</summary>
    public static float PlateRim(float pixelSize) => MathF.Max(2f, MathF.Round(pixelSize * 0.12f));

    /// <summary>How far a plate reaches past its text's ink, rim and all, pixels each side: what layout must keep clear.</summary>
    public static Vector2 PlateReach(float pixelSize) => PlatePadding(pixelSize) + new Vector2(PlateRim(pixelSize));
}
