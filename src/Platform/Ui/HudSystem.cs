using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// The HUD of one engine: its canvases, and the pointer, keys and pad as the widgets see them. Once per
/// frame, before the physics steps, it lays out every canvas, finds what the pointer is over, presses,
/// clicks and drags, moves the focus of the frontmost screen by keys or pad, and feeds typing to the
/// focused input field.
/// </summary>
public sealed partial class HudSystem
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatEvery = 0.04f;

    private readonly Engine _engine;
    private Action<InputState>? _keyTaker;
    private readonly List<HudCanvas> _sorted = [];
    private long _updatedFrame = -1;
    private HudWidget? _hovered;
    private HudWidget? _pressed;
    private bool _pointerResting;
    private Key _repeatKey;
    private float _repeatHeld;
    private float _repeatNext;
    private float _sizeFactor = 1f;

    internal HudSystem(Engine engine) => _engine = engine;

    public LiveList<HudCanvas> Canvases { get; } = new();

    /// <summary>The player's HUD size: multiplies every canvas's scale (1 as authored).</summary>
    public float SizeFactor
    {
        get => _sizeFactor;
        set => _sizeFactor = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>
    /// Set while a control takes the keys for itself (the settings menu waiting for the key to bind): it is
    /// called once a frame, before the physics steps, and the frame's presses are its alone; the focus
    /// neither moves nor presses, and no back key reaches the game.
    /// </summary>
    public Action<InputState>? KeyTaker
    {
        get => _keyTaker;
        set
        {
            _keyTaker = value;
            _engine.Input.KeysTaken = value is not null;
        }
    }

    /// <summary>The input field that takes typing, or null.</summary>
    public HudInputField? Focused { get; private set; }

    /// <summary>Active canvases from the back to the front, laid out for the current window.</summary>
    public IReadOnlyList<HudCanvas> LayOut()
    {
        _sorted.Clear();
        _sorted.AddRange(Canvases.Items);
        _sorted.Sort(static (a, b) => a.order.CompareTo(b.order));
        foreach (HudCanvas canvas in _sorted)
        {
            canvas.Layout();
        }
        return _sorted;
    }

    /// <summary>The frontmost widget at a pixel that stops the pointer, or null.</summary>
    public HudWidget? WidgetAt(Vector2 pixel)
    {
        for (int c = _sorted.Count - 1; c >= 0; c--)
        {
            IReadOnlyList<HudWidget> widgets = _sorted[c].Widgets;
            for (int i = widgets.Count - 1; i >= 0; i--)
            {
                HudWidget widget = widgets[i];
                if (widget.StopsPointer && widget.IsActiveAndEnabled && widget.ScreenRect.Contains(pixel))
                {
                    return widget;
                }
            }
        }
        return null;
    }

    /// <summary>The button, slider or input field that a press at a pixel would reach, or null.</summary>
    public HudWidget? ControlAt(Vector2 pixel)
    {
        HudWidget? hit = WidgetAt(pixel);
        for (Scenes.SceneObject? obj = hit?.Object; obj is not null; obj = obj.Parent)
        {
            IReadOnlyList<Scenes.Component> components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Scenes.Component component = components[i];
                if (component is HudButton or HudSlider or HudInputField && component.IsActiveAndEnabled)
                {
                    return (HudWidget)component;
                }
            }
            if (obj.Has<HudCanvas>())
            {
                break;
            }
        }
        return null;
    }

    internal void Update()
    {
        if (_updatedFrame == _engine.Clock.Frame)
        {
            return;
        }
        _updatedFrame = _engine.Clock.Frame;
        LayOut();
        UpdatePointer();
        UpdateFocus();
        // A press this frame may have closed the focused control's screen: its outline goes with it, not a frame later.
        if (FocusedControl is { IsActiveAndEnabled: false })
        {
            SetFocus(null);
        }
        UpdateTyping();
    }

    public void Focus(HudInputField? field)
    {
        if (Focused == field)
        {
            return;
        }
        if (Focused is not null)
        {
            Focused.IsFocused = false;
        }
        Focused = field is { interactable: true } ? field : null;
        if (Focused is not null)
        {
            Focused.IsFocused = true;
            Focused.Caret = Focused.text.Length;
        }
    }
}
