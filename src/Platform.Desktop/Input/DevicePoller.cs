using System.Numerics;
using System.Text;
using Raylib_cs;
using Tiltstrike.Platform.Input;
using MouseButton = Tiltstrike.Platform.Input.MouseButton;

namespace Tiltstrike.Platform.Desktop.Input;

/// <summary>Reads keyboard, mouse and the first gamepad from raylib into the input map's device snapshot.</summary>
internal sealed class DevicePoller : IDisposable
{
    private const int Pad = 0;

    private static readonly (PadButton Ours, GamepadButton Theirs)[] s_padButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.Guide, GamepadButton.Middle),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private readonly (Key Ours, KeyboardKey Theirs)[] _keys;
    private readonly Dictionary<KeyboardKey, Key> _byRaylib;
    private readonly StringBuilder _typed = new();
    private readonly RawButtonPresses? _rawPresses = RawButtonPresses.TryOpen();
    private readonly ServerPointer? _serverPointer = ServerPointer.TryOpen();
    private readonly CapturedPointerMotion _capturedMotion = new();
    private readonly MouseButtonReading[] _buttons = [new(), new(), new()];
    private readonly bool[] _keysBefore = new bool[Enum.GetValues<Key>().Length];

    public DevicePoller()
    {
        var keys = new List<(Key, KeyboardKey)>();
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (ToRaylib(key) is { } theirs)
            {
                keys.Add((key, theirs));
            }
        }
        _keys = [.. keys];
        _byRaylib = keys.ToDictionary(static k => k.Item2, static k => k.Item1);
    }

    public InputMapDevices Devices { get; } = new();

    public void Poll(bool pointerLocked)
    {
        InputMapDevices d = Devices;
        d.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        d.PointerPosition = Raylib.GetMousePosition();
        d.PointerDelta = PointerMotion(pointerLocked);
        d.Scroll = Raylib.GetMouseWheelMove();
        d.PointerLocked = pointerLocked;
        foreach ((Key ours, KeyboardKey theirs) in _keys)
        {
            _keysBefore[(int)ours] = d.IsKeyHeld(ours);
            d.SetKey(ours, Raylib.IsKeyDown(theirs));
        }
        // A tap shorter than a frame is up again by now; the queue still has it, so it counts as held for
        // this one frame and the game sees its press.
        for (KeyboardKey tapped = (KeyboardKey)Raylib.GetKeyPressed(); tapped != KeyboardKey.Null; tapped = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (_byRaylib.TryGetValue(tapped, out Key ours))
            {
                d.SetKey(ours, true);
            }
        }
        // Likewise a click shorter than a frame is up again by now; the raw press counts as held for this one
        // frame. The server reports presses anywhere on the screen: only those on the window count.
        _rawPresses?.Read();
        bool onWindow = pointerLocked || Raylib.IsCursorOnScreen();
        SetMouseButton(d, MouseButton.Left, Raylib_cs.MouseButton.Left, onWindow);
        SetMouseButton(d, MouseButton.Right, Raylib_cs.MouseButton.Right, onWindow);
        SetMouseButton(d, MouseButton.Middle, Raylib_cs.MouseButton.Middle, onWindow);
        d.PadConnected = Raylib.IsGamepadAvailable(Pad);
        if (d.PadConnected)
        {
            foreach ((PadButton ours, GamepadButton theirs) in s_padButtons)
            {
                d.SetPadButton(ours, Raylib.IsGamepadButtonDown(Pad, theirs));
            }
            d.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
            d.SetPadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            d.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX));
            d.SetPadAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
            // Raylib reads triggers from -1 (released) to 1 (pulled).
            d.SetPadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            d.SetPadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) * 0.5f);
        }
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 32 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }
        d.TypedText = _typed.ToString();
    }

    /// <summary>The key went down in the last poll, a tap shorter than a frame included.</summary>
    public bool WasPressed(Key key) => Devices.IsKeyHeld(key) && !_keysBefore[(int)key];

    public void Dispose()
    {
        _rawPresses?.Dispose();
        _serverPointer?.Dispose();
    }

    /// <summary>
    /// The window library's reading, or while captured the pointer's own motion where the X server reports
    /// no raw motion for it (which is all the library listens to then).
    /// </summary>
    private Vector2 PointerMotion(bool pointerLocked)
    {
        Vector2 library = Raylib.GetMouseDelta();
        if (_serverPointer is null)
        {
            return library;
        }
        // Out of focus the library has let the pointer go: the player uses it elsewhere.
        bool captured = pointerLocked && Raylib.IsWindowFocused();
        if (!captured)
        {
            _serverPointer.Skip();
            return _capturedMotion.Read(false, Vector2.Zero, false, library).Motion;
        }
        (Vector2 position, bool rawMotion) = _serverPointer.Look();
        (Vector2 motion, Vector2 moveBack) = _capturedMotion.Read(true, position, rawMotion, library);
        if (moveBack != Vector2.Zero)
        {
            _serverPointer.MoveBy(moveBack);
        }
        return motion;
    }

    /// <summary>Held as the window library says, with the clicks between two frames it cannot say (see <see cref="MouseButtonReading"/>).</summary>
    private void SetMouseButton(InputMapDevices d, MouseButton ours, Raylib_cs.MouseButton theirs, bool onWindow)
    {
        bool raw = onWindow && _rawPresses is not null;
        d.SetMouseButton(ours, _buttons[(int)ours].Read(Raylib.IsMouseButtonDown(theirs), raw && _rawPresses!.WasPressed(ours), raw && _rawPresses!.WasPressedAgain(ours)));
    }

    private static KeyboardKey? ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.CapsLock => KeyboardKey.CapsLock,
        _ => null,
    };
}
