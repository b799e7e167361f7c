using System.Numerics;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Ui;

public sealed partial class HudSystem
{
    private static readonly Key[] s_editKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    /// <summary>How far a freed pointer keeps from any control, in pixels, so the least nudge does not light one up.</summary>
    private const float FreeSpotClearance = 14f;

    private const float FreeSpotStep = 8f;

    private const int FreeSpotDirections = 16;

    /// <summary>The middle of the window, or the nearest place to it that hovers no control.</summary>
    private Vector2 FreePointerSpot(Vector2 screenSize)
    {
        LayOut();
        Vector2 centre = screenSize * 0.5f;
        float farthest = MathF.Max(screenSize.X, screenSize.Y);
        for (float radius = 0f; radius <= farthest; radius += FreeSpotStep)
        {
            int directions = radius == 0f ? 1 : FreeSpotDirections;
            for (int i = 0; i < directions; i++)
            {
                // Straight up first: panels stack their buttons in a column under the middle.
                float angle = -MathF.PI / 2f + i * MathF.Tau / directions;
                Vector2 spot = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                if (IsClear(spot, screenSize))
                {
                    return spot;
                }
            }
        }
        return centre;
    }

    /// <summary>
    /// Until the player moves a freed pointer or presses with it, it stays where it lights up no control:
    /// where the window put it, and where a panel that shows up later puts a button under it. A button held
    /// down since flight then lands on no control either. True when it moved the pointer this frame.
    /// </summary>
    private bool KeepFreedPointerOffControls(InputState input)
    {
        if (!_pointerResting)
        {
            return false;
        }
        // Only the frame that freed it has the window's own jump; a move after that is the player's, however soon.
        bool moved = input.PointerDelta != Vector2.Zero && _engine.Clock.Frame > _lastLockedFrame + 1;
        if (moved || input.WasMousePressed(MouseButton.Left))
        {
            _pointerResting = false;
            return false;
        }
        if (ControlAt(input.PointerPosition) is null)
        {
            return false;
        }
        Vector2 spot = FreePointerSpot(input.ScreenSize);
        input.PointerPosition = spot;
        input.PointerWarp = spot;
        return true;
    }

    /// <summary>The pointer moved, and not by the window putting a freed pointer back in the middle.</summary>
    private bool MovedByPlayer(InputState input) => input.PointerDelta != Vector2.Zero && _engine.Clock.Frame > _lastLockedFrame + 2;

    private bool IsClear(Vector2 spot, Vector2 screenSize)
    {
        float c = FreeSpotClearance;
        if (spot.X < c || spot.Y < c || spot.X > screenSize.X - c || spot.Y > screenSize.Y - c)
        {
            return false;
        }
        ReadOnlySpan<Vector2> around = [Vector2.Zero, new(c, 0f), new(-c, 0f), new(0f, c), new(0f, -c)];
        foreach (Vector2 offset in around)
        {
            if (ControlAt(spot + offset) is not null)
            {
                return false;
            }
        }
        return true;
    }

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
            _pointerResting = true;
            SetHovered(null);
            Release();
            return;
        }
        bool warped = KeepFreedPointerOffControls(input);
        Vector2 at;
        bool down;
        bool held;
        bool up;
        if (input.TouchCount > 0)
        {
            Touch touch = input.Touches[0];
            at = warped ? input.PointerPosition : touch.Position;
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
