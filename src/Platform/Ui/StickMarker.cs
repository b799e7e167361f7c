using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// Shows where the mouse's virtual stick is: the image on this object sits off the aiming reticle by the
/// stick's deflection, and fades out as the stick springs back to centre, so a mouse pilot sees how hard
/// the ship is being turned. Hidden while the pointer is free (menus, panels) or nothing is deflected.
/// </summary>
public sealed class StickMarker : Component
{
    /// <summary>The reticle the marker circles (the far one, where the guns point).</summary>
    public HudRect? centre;

    /// <summary>Distance from the reticle at full deflection, HUD units.</summary>
    public float radius = 70f;

    /// <summary>The marker's colour at full deflection; it fades toward centre.</summary>
    public Maths.Rgba color = new(0.45f, 0.95f, 1f, 0.75f);

    protected internal override void OnLateFrame()
    {
        HudImage? image = Get<HudImage>();
        HudRect? rect = Get<HudRect>();
        if (image is null || rect is null)
        {
            return;
        }
        Vector2 stick = Engine.GetService<InputMap>()?.Tilt.PointerStick ?? Vector2.Zero;
        float strength = Math.Clamp(stick.Length() * 5f, 0f, 1f);
        bool shown = centre is not null && Engine.Input.PointerLocked && strength > 0.05f;
        image.color = color.WithAlpha(shown ? color.A * strength : 0f);
        if (shown)
        {
            float scale = image.Canvas?.Scale ?? 1f;
            // The stick's y is nose up; the screen's grows downward.
            rect.SetScreenPosition(centre!.ScreenPosition + new Vector2(stick.X, -stick.Y) * radius * scale);
        }
    }
}
