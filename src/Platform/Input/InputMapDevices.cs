using System.Numerics;

namespace Tiltstrike.Platform.Input;

/// <summary>Gamepad buttons by their place on a common controller layout.</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    LeftStick,
    RightStick,
    Guide,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>Gamepad axes. Sticks read -1 to 1 with +Y down, as the devices report them; triggers read 0 to 1.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>
/// The raw state of the devices in one frame, as a window backend reads them (or a test sets them),
/// before the input map turns them into the game's input model.
/// </summary>
public sealed class InputMapDevices
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly int s_padButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int s_padAxisCount = Enum.GetValues<PadAxis>().Length;

    private readonly bool[] _keys = new bool[s_keyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _pad = new bool[s_padButtonCount];
    private readonly float[] _axes = new float[s_padAxisCount];

    /// <summary>Pointer position in window pixels from the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement this frame in pixels, relative motion while the pointer is locked.</summary>
    public Vector2 PointerDelta { get; set; }

    public float Scroll { get; set; }

    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Whether the pointer is hidden and locked to the window right now.</summary>
    public bool PointerLocked { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; set; } = "";

    public bool PadConnected { get; set; }

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    public bool IsKeyHeld(Key key) => _keys[(int)key];

    public void SetMouseButton(MouseButton button, bool held) => _mouse[(int)button] = held;

    public bool IsMouseHeld(MouseButton button) => _mouse[(int)button];

    public void SetPadButton(PadButton button, bool held) => _pad[(int)button] = held;

    public bool IsPadHeld(PadButton button) => PadConnected && _pad[(int)button];

    public void SetPadAxis(PadAxis axis, float value) => _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public float PadAxisValue(PadAxis axis) => PadConnected ? _axes[(int)axis] : 0f;
}
