namespace Tiltstrike.Platform.Input;

/// <summary>
/// Keys and pad buttons (triggers too) down on the first frame of a scene: they read as let go until they
/// really are, so the press that started a level, or one made as it appears, does nothing in it. Sticks,
/// the pointer and the mouse buttons pass untouched; the pointer has its own rules for clicks.
/// </summary>
internal sealed class HeldOver
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly PadButton[] s_padButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] s_padAxes = Enum.GetValues<PadAxis>();
    private static readonly PadAxis[] s_triggers = [PadAxis.LeftTrigger, PadAxis.RightTrigger];

    private readonly bool[] _keys = new bool[s_keyCount];
    private readonly bool[] _pad = new bool[s_padButtons.Length];
    private readonly bool[] _triggers = new bool[s_triggers.Length];
    private readonly InputMapDevices _seen = new();

    /// <summary>A scene starts: whatever is down now is held over from before.</summary>
    public void Catch(InputMapDevices devices)
    {
        for (int k = 1; k < s_keyCount; k++)
        {
            _keys[k] = devices.IsKeyHeld((Key)k);
        }
        for (int b = 0; b < s_padButtons.Length; b++)
        {
            _pad[b] = devices.IsPadHeld(s_padButtons[b]);
        }
        for (int t = 0; t < s_triggers.Length; t++)
        {
            _triggers[t] = IsPulled(devices, s_triggers[t]);
        }
    }

    /// <summary>The devices as the game should read them: held-over controls up, each freed once it is let go.</summary>
    public InputMapDevices Filter(InputMapDevices devices)
    {
        _seen.PointerPosition = devices.PointerPosition;
        _seen.PointerDelta = devices.PointerDelta;
        _seen.Scroll = devices.Scroll;
        _seen.ScreenSize = devices.ScreenSize;
        _seen.PointerLocked = devices.PointerLocked;
        _seen.TypedText = devices.TypedText;
        _seen.PadConnected = devices.PadConnected;
        for (int m = 0; m < 3; m++)
        {
            _seen.SetMouseButton((MouseButton)m, devices.IsMouseHeld((MouseButton)m));
        }
        for (int k = 1; k < s_keyCount; k++)
        {
            bool held = devices.IsKeyHeld((Key)k);
            _keys[k] &= held;
            _seen.SetKey((Key)k, held && !_keys[k]);
        }
        for (int b = 0; b < s_padButtons.Length; b++)
        {
            bool held = devices.IsPadHeld(s_padButtons[b]);
            _pad[b] &= held;
            _seen.SetPadButton(s_padButtons[b], held && !_pad[b]);
        }
        foreach (PadAxis axis in s_padAxes)
        {
            _seen.SetPadAxis(axis, devices.PadAxisValue(axis));
        }
        for (int t = 0; t < s_triggers.Length; t++)
        {
            _triggers[t] &= IsPulled(devices, s_triggers[t]);
            if (_triggers[t])
            {
                _seen.SetPadAxis(s_triggers[t], 0f);
            }
        }
        return _seen;
    }

    // As a button: past half way, as the input map reads one.
    private static bool IsPulled(InputMapDevices devices, PadAxis trigger) => devices.PadAxisValue(trigger) >= 0.5f;
}
