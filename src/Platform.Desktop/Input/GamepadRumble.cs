using Raylib_cs;
using Tiltstrike.Platform.Packages.Haptics;

namespace Tiltstrike.Platform.Desktop.Input;

/// <summary>Haptic patterns as rumble on the first gamepad, where one is connected.</summary>
internal sealed class GamepadRumble : IRumble
{
    private const int Pad = 0;

    public bool IsPresent => Raylib.IsGamepadAvailable(Pad);

    public void Rumble(float strength, float seconds)
    {
        float motor = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(Pad, motor, motor, MathF.Max(0f, seconds));
    }
}
