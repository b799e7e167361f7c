using System.Numerics;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Ui;

public sealed partial class HudSystem
{
    private static readonly Key[] s_editKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    private void UpdatePointer()
    {
        InputState input = _engine.Input;
        if (_pressed is not null && !_pressed.IsActiveAndEnabled)
        {
            Release();
        }
        if (input.PointerLocked)
        {
            // A locked pointer steers the ship; the HUD does not see it.
            _lastLockedFrame = _engine.Clock.Frame;
            SetHovered(null);
            Release();
            return;
        }
        Vector2 at;
        bool down;
        bool held;
        bool up;
        if (input.TouchCount > 0)
        {
            Touch touch = input.Touches[0];
            at = touch.Position;
            down = touch.Phase == TouchPhase.Began;
            up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            at = input.PointerPosition;
            down = input.WasMousePressed(MouseButton.Left);
            up = input.WasMouseReleased(MouseButton.Left);
            held = input.IsMouseHeld(MouseButton.Left);
        }
        HudWidget? over = ControlAt(at);
        if (over is not null && !IsUsable(over))
        {
            over = null;
        }
        SetHovered(over);
        if (down)
        {
            Release();
            _pressed = over;
            Focus(over as HudInputField);
            if (over is HudSlider slider)
            {
                slider.DragTo(at.X);
            }
        }
        else if ((held || up) && _pressed is HudSlider dragged && IsUsable(dragged))
        {
            dragged.DragTo(at.X);
        }
        if (_pressed is HudButton pressedButton)
        {
            pressedButton.IsPressed = held && !up && over == pressedButton;
        }
        if (up)
        {
            HudWidget? released = _pressed;
            Release();
            if (released is HudButton button && over == button)
            {
                button.Click();
            }
        }
    }

    private void UpdateTyping()
    {
        HudInputField? field = Focused;
        if (field is null)
        {
            return;
        }
        if (!field.IsActiveAndEnabled || !field.interactable)
        {
            Focus(null);
            return;
        }
        InputState input = _engine.Input;
        if (input.TypedText.Length > 0)
        {
            field.Type(input.TypedText);
        }
        foreach (Key key in s_editKeys)
        {
            if (input.WasPressed(key))
            {
                _repeatKey = key;
                _repeatHeld = 0f;
                _repeatNext = RepeatDelay;
                Edit(field, key);
            }
        }
        if (_repeatKey != Key.None && input.IsHeld(_repeatKey) && !input.WasPressed(_repeatKey))
        {
            _repeatHeld += _engine.Clock.UnscaledDeltaTime;
            while (_repeatHeld >= _repeatNext)
            {
                _repeatNext += RepeatEvery;
                Edit(field, _repeatKey);
            }
        }
        if (input.WasPressed(Key.Home))
        {
            field.Caret = 0;
        }
        if (input.WasPressed(Key.End))
        {
            field.Caret = field.text.Length;
        }
        if (input.WasPressed(Key.Enter))
        {
            field.Submit();
            Focus(null);
        }
    }

    private static void Edit(HudInputField field, Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                field.DeleteBack();
                break;
            case Key.Delete:
                field.DeleteForward();
                break;
            case Key.Left:
                field.Caret--;
                break;
            case Key.Right:
                field.Caret++;
                break;
        }
    }

    private static bool IsUsable(HudWidget widget) => !widget.Dimmed && widget switch
    {
        HudButton button => button.interactable,
        HudSlider slider => slider.interactable,
        HudInputField field => field.interactable,
        _ => false,
    };

    private void SetHovered(HudWidget? widget)
    {
        if (_hovered is HudButton before)
        {
            before.IsHovered = false;
        }
        _hovered = widget;
        if (widget is HudButton now)
        {
            now.IsHovered = true;
        }
    }

    private void Release()
    {
        if (_pressed is HudButton button)
        {
            button.IsPressed = false;
        }
        _pressed = null;
    }
}
