using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// A panel the player presses. A press that is released over the button clicks it, which runs its
/// <see cref="clicked"/> actions; a button that is not interactable looks faded and ignores the pointer.
/// </summary>
public sealed class HudButton : HudWidget
{
    public bool interactable = true;

    /// <summary>Panel colour under the pointer or the focus; dark enough that white text keeps a contrast above 4.5:1.</summary>
    public Rgba hoverColor = new(0.1f, 0.38f, 0.62f, 0.95f);

    public Rgba pressedColor = new(0.04f, 0.24f, 0.42f, 1f);

    public Rgba disabledColor = new(0.35f, 0.38f, 0.45f, 0.45f);

    /// <summary>Line round the panel, drawn in <see cref="outlineColor"/>.</summary>
    public bool outline = true;

    public Rgba outlineColor = new(0.35f, 0.8f, 1f, 1f);

    public float cornerRadius = 6f;

    public List<HudAction> clicked = [];

    /// <summary>The input button this on-screen button stands for while held ("Fire3"), or null.</summary>
    public string? inputButton;

    /// <summary>Sound played on a click; null for none.</summary>
    public string? clickSound = SoundLibrary.Click;

    public HudButton() => color = new Rgba(0.08f, 0.16f, 0.26f, 0.85f);

    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The control that keys and the pad act on.</summary>
    public bool IsFocused { get; internal set; }

    public override bool StopsPointer => true;

    /// <summary>The panel colour for the button's state.</summary>
    public Rgba CurrentColor => !interactable || Dimmed ? disabledColor : IsPressed ? pressedColor : IsHovered || IsFocused ? hoverColor : color;

    /// <summary>Clicks the button as the player would; false (and nothing happens) when it cannot be pressed.</summary>
    public bool Click()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        if (clickSound is not null)
        {
            Engine.SoundBoard.PlayOnce(clickSound, 0.6f);
        }
        foreach (HudAction action in clicked.ToArray())
        {
            action.Invoke(this, null);
        }
        return true;
    }

    /// <summary>True while any active on-screen button standing for <paramref name="button"/> is held.</summary>
    public static bool AnyHeld(Engine engine, string button)
    {
        // Index loops: read every frame by the guns, so no enumerator is boxed.
        IReadOnlyList<HudCanvas> canvases = engine.HudSystem.Canvases.Items;
        for (int c = 0; c < canvases.Count; c++)
        {
            IReadOnlyList<HudWidget> widgets = canvases[c].Widgets;
            for (int w = 0; w < widgets.Count; w++)
            {
                if (widgets[w] is HudButton { IsPressed: true } pressed && pressed.inputButton == button && pressed.IsActiveAndEnabled)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
