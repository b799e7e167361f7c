using System.Numerics;

namespace Tiltstrike.Platform.Ui;

/// <summary>A rectangle on the screen in pixels, from its top-left corner, y down.</summary>
public readonly record struct HudBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>True when the two boxes share some area.</summary>
    public bool Overlaps(HudBox other) => X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#})";
}
