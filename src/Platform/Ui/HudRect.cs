using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// An anchored rectangle in its parent's rectangle. Anchors and pivot are fractions of the parent's size
/// from its top-left corner; <see cref="position"/> and <see cref="size"/> are HUD units. The rectangle's
/// width is the span between its two anchors plus <see cref="size"/>.X (the same for the height), and its
/// pivot sits at the matching point of the anchor span, moved by <see cref="position"/>.
/// </summary>
public sealed class HudRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 position;

    public Vector2 size = new(100f, 30f);

    private HudBox _parent = new(0f, 0f, 1280f, 720f);
    private float _scale = 1f;

    /// <summary>The rectangle in pixels as of the last layout.</summary>
    public HudBox ScreenRect { get; private set; }

    /// <summary>The pivot's place in pixels as of the last layout.</summary>
    public Vector2 ScreenPosition => new(ScreenRect.X + ScreenRect.Width * pivot.X, ScreenRect.Y + ScreenRect.Height * pivot.Y);

    /// <summary>Moves the rectangle so that its pivot lands on a pixel (a reticle over a projected point).</summary>
    public void SetScreenPosition(Vector2 pixel)
    {
        Vector2 reference = AnchorReference(_parent);
        position = _scale > 0f ? (pixel - reference) / _scale : Vector2.Zero;
        ScreenRect = Place(_parent, _scale);
    }

    /// <summary>This rectangle inside <paramref name="parent"/> at <paramref name="scale"/> pixels per HUD unit.</summary>
    internal HudBox Place(HudBox parent, float scale)
    {
        _parent = parent;
        _scale = scale;
        float spanX = (anchorMax.X - anchorMin.X) * parent.Width;
        float spanY = (anchorMax.Y - anchorMin.Y) * parent.Height;
        float width = MathF.Max(0f, spanX + size.X * scale);
        float height = MathF.Max(0f, spanY + size.Y * scale);
        Vector2 reference = AnchorReference(parent);
        float x = reference.X + position.X * scale - pivot.X * width;
        float y = reference.Y + position.Y * scale - pivot.Y * height;
        ScreenRect = new HudBox(x, y, width, height);
        return ScreenRect;
    }

    /// <summary>Records a rectangle given by a layout (a list) rather than by the anchors.</summary>
    internal void PlacedBy(HudBox box, HudBox parent, float scale)
    {
        _parent = parent;
        _scale = scale;
        ScreenRect = box;
    }

    private Vector2 AnchorReference(HudBox parent)
    {
        float x0 = parent.X + anchorMin.X * parent.Width;
        float x1 = parent.X + anchorMax.X * parent.Width;
        float y0 = parent.Y + anchorMin.Y * parent.Height;
        float y1 = parent.Y + anchorMax.Y * parent.Height;
        return new Vector2(x0 + (x1 - x0) * pivot.X, y0 + (y1 - y0) * pivot.Y);
    }
}
