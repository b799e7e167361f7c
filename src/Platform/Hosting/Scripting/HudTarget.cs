using System.Numerics;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Hosting.Scripting;

/// <summary>Finds the HUD widget a script names and says where a person would press it, or why they could not.</summary>
internal static class HudTarget
{
    /// <summary>The centre of the frontmost widget called <paramref name="name"/>, or null with the reason.</summary>
    public static Vector2? Locate(Engine engine, string name, string scene, out string? why)
    {
        why = null;
        if (engine.Input.PointerLocked)
        {
            why = $"the pointer is locked to steer the ship, so \"{name}\" on scene \"{scene}\" cannot be clicked";
            return null;
        }
        HudSystem hud = engine.HudSystem;
        // Laid out afresh, so a panel shown or a scene loaded since the last frame's layout is where it will be drawn.
        HudWidget? widget = Frontmost(hud.LayOut(), name);
        if (widget is null || !IsOnScreen(widget.ScreenRect, engine.Input.ScreenSize))
        {
            why = $"no button or widget \"{name}\" on screen on scene \"{scene}\"";
            return null;
        }
        Vector2 centre = widget.ScreenRect.Centre;
        if (!IsControl(widget))
        {
            return centre;
        }
        if (!IsUsable(widget))
        {
            why = $"no interactable {KindOf(widget)} \"{name}\" on scene \"{scene}\"";
            return null;
        }
        if (hud.ControlAt(centre) != widget)
        {
            string cover = hud.WidgetAt(centre)?.Object.Name ?? "nothing that takes the pointer";
            why = $"{KindOf(widget)} \"{name}\" on scene \"{scene}\" is covered by \"{cover}\"";
            return null;
        }
        return centre;
    }

    /// <summary>Front to back, a control of that name first, else any widget of that name.</summary>
    private static HudWidget? Frontmost(IReadOnlyList<HudCanvas> canvases, string name)
    {
        HudWidget? any = null;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            IReadOnlyList<HudWidget> widgets = canvases[c].Widgets;
            for (int i = widgets.Count - 1; i >= 0; i--)
            {
                HudWidget widget = widgets[i];
                if (widget.Object.Name != name || !widget.IsActiveAndEnabled)
                {
                    continue;
                }
                if (IsControl(widget))
                {
                    return widget;
                }
                any ??= widget;
            }
        }
        return any;
    }

    private static bool IsOnScreen(HudBox box, Vector2 screen) =>
        box.Width > 0f && box.Height > 0f && box.Right > 0f && box.Bottom > 0f && box.X < screen.X && box.Y < screen.Y;

    private static bool IsControl(HudWidget widget) => widget is HudButton or HudSlider or HudInputField;

    private static bool IsUsable(HudWidget widget) => !widget.Dimmed && widget switch
    {
        HudButton button => button.interactable,
        HudSlider slider => slider.interactable,
        HudInputField field => field.interactable,
        _ => true,
    };

    private static string KindOf(HudWidget widget) => widget switch
    {
        HudSlider => "slider",
        HudInputField => "input field",
        _ => "button",
    };
}
