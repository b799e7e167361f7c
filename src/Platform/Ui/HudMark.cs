using System.Numerics;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Ui;

/// <summary>What a mark on the HUD looks like.</summary>
public enum HudMarkShape
{
    /// <summary>Four corner strokes round something on screen.</summary>
    Bracket,

    /// <summary>A triangle at the screen's edge pointing toward something off screen.</summary>
    Arrow,

    /// <summary>A diamond round a place to fly to (a gate).</summary>
    Diamond,

    /// <summary>A cross of four short strokes round a point (a hit on the reticle).</summary>
    Cross,

    /// <summary>An arc on a ring round the screen centre (the side damage came from).</summary>
    Arc,
}

/// <summary>
/// One mark in window pixels. <see cref="Angle"/> is the direction an arrow points or an arc faces, in
/// radians from screen right toward screen down. Labels sit at <see cref="LabelAt"/>, right-aligned to it.
/// </summary>
public struct HudMark
{
    /// <summary>Bracket corners, one bit each: top left, top right, bottom right, bottom left.</summary>
    public const int AllCorners = 0b1111;

    public HudMarkShape Shape;
    public Vector2 Centre;

    /// <summary>Width and height of a bracket or diamond, the length of an arrow, the span of a cross, the radius of an arc.</summary>
    public Vector2 Size;

    public float Angle;
    public Rgba Color;

    /// <summary>Stroke width in pixels.</summary>
    public float Thickness;

    /// <summary>Which bracket corners are drawn (<see cref="AllCorners"/> for all).</summary>
    public int Corners;

    /// <summary>A filled dot at the centre, so a target too small to see still shows where it is.</summary>
    public float LightRadius;

    public string? Label;
    public Vector2 LabelAt;
    public float LabelSize;

    /// <summary>The two strokes of bracket corner <paramref name="corner"/> (0 top left, clockwise): from <c>a</c> to the corner point and on to <c>b</c>.</summary>
    public readonly (Vector2 A, Vector2 Corner, Vector2 B) CornerStrokes(int corner)
    {
        Vector2 half = Size * 0.5f;
        float sx = corner is 1 or 2 ? 1f : -1f;
        float sy = corner is 2 or 3 ? 1f : -1f;
        var point = new Vector2(Centre.X + sx * half.X, Centre.Y + sy * half.Y);
        float length = MathF.Max(6f, MathF.Min(Size.X, Size.Y) * 0.25f);
        return (point - new Vector2(0f, sy * length), point, point - new Vector2(sx * length, 0f));
    }

    /// <summary>The three points of an arrow: its tip first.</summary>
    public readonly (Vector2 Tip, Vector2 Left, Vector2 Right) ArrowPoints()
    {
        var along = new Vector2(MathF.Cos(Angle), MathF.Sin(Angle));
        var across = new Vector2(-along.Y, along.X);
        float length = Size.X;
        Vector2 tip = Centre + along * (length * 0.5f);
        Vector2 back = Centre - along * (length * 0.5f);
        return (tip, back + across * (length * 0.45f), back - across * (length * 0.45f));
    }
}
