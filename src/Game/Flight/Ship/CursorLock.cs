using Tiltstrike.Platform.Input;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>Whether the pointer is wanted captured while the ship flies: toggled by Escape and the pad's Start.</summary>
internal sealed class CursorLock(ShipController ship)
{
    /// <summary>Pointer capture wanted; set at level start.</summary>
    internal bool lockCursor;

    /// <summary>Reads the toggles of one physics step and hands the wish to the input model.</summary>
    public void Update(InputState input)
    {
        // Presses read in a step are those since the last step: one in a frame without a step waits for the
        // next, and a frame of several steps toggles once. Button 7 toggles per press too: toggling on every
        // step it is held would flicker the lock. Where a menu used the press (the overlay's pause) it is gone.
        if (input.WasPressed(Key.Escape))
        {
            lockCursor = !lockCursor;
        }
        if (input.WasJoystickPressed(7))
        {
            lockCursor = !lockCursor;
        }
        if (!lockCursor && input.WasMousePressed(MouseButton.Left) && ship.Engine.HudSystem.ControlAt(input.PointerPosition) is null)
        {
            lockCursor = true;
        }
        // Captured only while this ship flies: a frozen game, a lost ship or another scene frees it.
        input.PointerCapture.Fly(ship, lockCursor);
    }
}
