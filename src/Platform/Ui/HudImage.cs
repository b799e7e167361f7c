using System.Numerics;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Ui;

/// <summary>How much of an image shows.</summary>
public enum HudFill
{
    /// <summary>The whole image.</summary>
    Whole,
    /// <summary>A part of its width, from <see cref="HudImage.fillOrigin"/>, set by <see cref="HudImage.fillFraction"/>.</summary>
    Horizontal,
}

public enum HudFillOrigin
{
    Left,
    Right,
}

/// <summary>A coloured panel or picture; a horizontal fill makes it a bar.</summary>
public sealed class HudImage : HudWidget
{
    /// <summary>A texture under assets/textures or a built-in pattern ("reticle", "ring", "glow"); null draws a plain panel.</summary>
    public string? texture;

    public HudFill fill = HudFill.Whole;

    public HudFillOrigin fillOrigin = HudFillOrigin.Left;

    /// <summary>Fraction shown, 0 to 1, when <see cref="fill"/> is horizontal.</summary>
    public float fillFraction = 1f;

    /// <summary>Corner rounding of a plain panel, HUD units.</summary>
    public float cornerRadius;

    /// <summary>A thin line round a plain panel (the menus' cyan edge); transparent draws none.</summary>
    public Rgba edgeColor;

    /// <summary>Whether the image stops the pointer reaching widgets under it.</summary>
    public bool blocksPointer = true;

    public override bool StopsPointer => blocksPointer;

    /// <summary>The part of <see cref="HudWidget.ScreenRect"/> that shows after the fill.</summary>
    public HudBox FilledRect
    {
        get
        {
            HudBox box = ScreenRect;
            if (fill == HudFill.Whole)
            {
                return box;
            }
            float width = box.Width * Spatial.Clamp01(fillFraction);
            return fillOrigin == HudFillOrigin.Left ? box with { Width = width } : new HudBox(box.Right - width, box.Y, width, box.Height);
        }
    }
}

/// <summary>A part of a texture in texture widths and heights; beyond 0 to 1 the texture repeats.</summary>
public struct HudUv
{
    public float x;
    public float y;
    public float width;
    public float height;

    public HudUv(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public static HudUv Whole => new(0f, 0f, 1f, 1f);
}

/// <summary>A texture drawn through a UV rectangle that wraps, for scrolling strips such as a heading tape.</summary>
public sealed class HudRawImage : HudWidget
{
    public string? texture;

    public HudUv uv = HudUv.Whole;

    /// <summary>UV units per second of real time the rectangle slides by itself; zero keeps it where it is set.</summary>
    public Vector2 scroll;

    public bool blocksPointer = true;

    public override bool StopsPointer => blocksPointer;

    protected internal override void OnFrame()
    {
        if (scroll != Vector2.Zero)
        {
            float dt = Engine.Clock.UnscaledDeltaTime;
            uv.x += scroll.X * dt;
            uv.y += scroll.Y * dt;
        }
    }
}
