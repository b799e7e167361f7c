using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// Something drawn on a HUD canvas. It fills its object's <see cref="HudRect"/>, or its parent's rectangle
/// when the object has none.
/// </summary>
public abstract class HudWidget : Component
{
    public Rgba color = Rgba.White;

    /// <summary>Where the widget was placed by the last layout, in pixels.</summary>
    public HudBox ScreenRect { get; private set; }

    /// <summary>The canvas that placed the widget last, or null before any layout.</summary>
    public HudCanvas? Canvas { get; private set; }

    /// <summary>True inside a button that cannot be pressed: drawn faded.</summary>
    public bool Dimmed { get; private set; }

    /// <summary>Whether the widget stops the pointer from reaching what lies under it.</summary>
    public virtual bool StopsPointer => false;

    internal void Placed(HudCanvas canvas, HudBox box, bool dimmed)
    {
        Canvas = canvas;
        ScreenRect = box;
        Dimmed = dimmed;
    }
}
