using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// Shows where the mouse's virtual stick is: the image on this object sits off the aiming reticle by the
/// stick's deflection, and a faint ring round the reticle (the rim) shows how far full deflection lies,
/// so a mouse pilot sees how hard the ship is being turned and that a still mouse keeps the turn.
/// Hidden while the pointer is free (menus, panels), while the keys or the pad steer instead, and while
/// the stick rests in its dead zone, and in a playback.
/// </summary>
public sealed class StickMarker : Component
{
    /// <summary>The reticle the marker circles (the far one, where the guns point).</summary>
    public HudRect? centre;

    /// <summary>Distance from the reticle at full deflection, HUD units.</summary>
    public float radius = 70f;

    /// <summary>The marker's colour once well out of the dead zone; it is dimmer just outside it.</summary>
    public Maths.Rgba color = new(0.45f, 0.95f, 1f, 0.75f);

    /// <summary>The ring at full deflection round the reticle; sized here to the radius.</summary>
    public HudImage? rim;

    /// <summary>The rim's opacity while the stick is out: faint, so it never hides a target.</summary>
    public float rimAlpha = 0.2f;

    protected internal override void OnLateFrame()
    {
        HudImage? image = Get<HudImage>();
        HudRect? rect = Get<HudRect>();
        if (image is null || rect is null)
        {
            return;
        }
        TiltSynth? tilt = Engine.GetService<InputMap>()?.Tilt;
        Vector2 stick = tilt?.PointerStick ?? Vector2.Zero;
        // A recording keeps the tilt reading the mouse, keys and pad made together, not the mouse's own stick,
        // and the live stick is the watcher's hand: in a playback no marker is better than a wrong one.
        bool shown = centre is not null && Engine.Input.PointerLocked && tilt is { PointerSteers: true } && Engine.Replays.Playing is null;
        float strength = Math.Clamp(0.5f + stick.Length() * 2f, 0f, 1f);
        image.color = color.WithAlpha(shown ? color.A * strength : 0f);
        if (rim is not null)
        {
            rim.color = rim.color.WithAlpha(shown ? rimAlpha : 0f);
        }
        if (!shown)
        {
            return;
        }
        float scale = image.Canvas?.Scale ?? 1f;
        // The stick's y is nose up; the screen's grows downward.
        rect.SetScreenPosition(centre!.ScreenPosition + new Vector2(stick.X, -stick.Y) * radius * scale);
        if (rim?.Get<HudRect>() is { } ring)
        {
            ring.size = new Vector2(radius * 2f);
            ring.SetScreenPosition(centre.ScreenPosition);
        }
    }
}
