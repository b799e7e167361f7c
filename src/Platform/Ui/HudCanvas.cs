using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// The root of a HUD: the widgets on its object's descendants are laid out on the whole window, with
/// sizes given in units of a reference screen and scaled to the real one, so the HUD keeps its
/// proportions from 720p to 4K.
/// </summary>
public sealed class HudCanvas : Component
{
    /// <summary>The screen size, in HUD units, that the layout was authored for.</summary>
    public Vector2 referenceSize = new(1280f, 720f);

    /// <summary>
    /// The smallest screen, in HUD units, that the layout still holds without widgets leaving it or running
    /// into each other; zero means the reference size. The player's larger HUD sizes stop there.
    /// </summary>
    public Vector2 minimumSize;

    /// <summary>0 scales with the window's width, 1 with its height; in between blends the two.</summary>
    public float matchHeight = 1f;

    /// <summary>Canvases with a higher order draw on top and take the pointer first.</summary>
    public int order;

    internal List<HudWidget> DrawList { get; } = [];

    internal HudLayoutState LayoutState { get; } = new();

    /// <summary>Pixels per HUD unit at the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The widgets in drawing order (back to front) as of the last layout.</summary>
    public IReadOnlyList<HudWidget> Widgets => DrawList;

    /// <summary>Pixels per HUD unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (referenceSize.X <= 0f || referenceSize.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }
        float byWidth = MathF.Log2(screen.X / referenceSize.X);
        float byHeight = MathF.Log2(screen.Y / referenceSize.Y);
        float blend = Math.Clamp(matchHeight, 0f, 1f);
        return MathF.Pow(2f, byWidth + (byHeight - byWidth) * blend);
    }

    /// <summary>
    /// Pixels per HUD unit with the player's HUD size applied. A larger HUD grows only while the window
    /// still holds the layout's minimum size: past that, anchored widgets would be pushed off the edges or
    /// into each other. A smaller HUD always applies.
    /// </summary>
    public float ScaleFor(Vector2 screen, float sizeFactor)
    {
        float authored = ScaleFor(screen);
        float wanted = authored * sizeFactor;
        Vector2 holds = minimumSize.X > 0f && minimumSize.Y > 0f ? minimumSize : referenceSize;
        if (sizeFactor <= 1f || holds.X <= 0f || holds.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return wanted;
        }
        float fits = MathF.Min(screen.X / holds.X, screen.Y / holds.Y);
        return MathF.Min(wanted, MathF.Max(authored, fits));
    }

    /// <summary>Places every widget of this canvas for the current window size; what has not changed since the last layout stays where it is.</summary>
    public void Layout()
    {
        Scale = ScaleFor(Engine.Input.ScreenSize, Engine.HudSystem.SizeFactor);
        HudLayout.Update(this, Engine.Input.ScreenSize, Scale);
    }

    protected internal override void OnEnabled() => Engine.HudSystem.Canvases.Add(this);

    protected internal override void OnDisabled() => Engine.HudSystem.Canvases.Remove(this);

    protected internal override void OnFrame() => Engine.HudSystem.Update();
}
