namespace Tiltstrike.Platform.Input;

public sealed partial class InputMap
{
    private bool _fingerDown;

    /// <summary>
    /// The left mouse button as finger 0: it begins on the press, moves or stays while held, and ends in
    /// the frame of the release. A locked pointer has no place on the screen, so it makes no touch.
    /// </summary>
    private void UpdateTouches(InputMapDevices devices, InputState input)
    {
        bool held = devices.IsMouseHeld(MouseButton.Left) && !devices.PointerLocked;
        input.ClearTouches();
        if (held)
        {
            TouchPhase phase = !_fingerDown ? TouchPhase.Began
                : devices.PointerDelta != System.Numerics.Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            input.AddTouch(new Touch(0, devices.PointerPosition, _fingerDown ? devices.PointerDelta : default, phase));
        }
        else if (_fingerDown)
        {
            input.AddTouch(new Touch(0, devices.PointerPosition, devices.PointerDelta, devices.PointerLocked ? TouchPhase.Canceled : TouchPhase.Ended));
        }
        _fingerDown = held;
    }
}
