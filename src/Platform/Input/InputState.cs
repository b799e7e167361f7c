using System.Numerics;

namespace Tiltstrike.Platform.Input;

/// <summary>
/// What the player is doing this frame. The window backend (or a test) writes held states and readings;
/// at the start of each frame the engine derives pressed and released edges and smooths the named axes.
/// Inside a physics step the edges read are those seen since the last step, so a press in a frame without
/// a step waits for the next one, and a frame of several steps hands it to the first alone.
/// </summary>
public sealed partial class InputState
{
    /// <summary>Axis units per second at which a smoothed axis follows its raw value.</summary>
    public const float AxisSensitivity = 3f;

    public const int JoystickButtonCount = 20;

    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keys = new bool[s_keyCount];
    private readonly bool[] _keysBefore = new bool[s_keyCount];
    private readonly bool[] _keysPressed = new bool[s_keyCount];
    private readonly bool[] _keysReleased = new bool[s_keyCount];
    private readonly bool[] _keysPressedSinceStep = new bool[s_keyCount];
    private readonly bool[] _keysReleasedSinceStep = new bool[s_keyCount];
    private readonly bool[] _deviceKeys = new bool[s_keyCount];
    private readonly Edges _mouse = new(3);
    private readonly Edges _joystick = new(JoystickButtonCount);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = [];
    private bool _back;
    private bool _backBefore;
    private bool _backPressed;
    private bool _backSinceStep;
    private bool _sceneStarted;
    private bool _coverLifted;

    /// <summary>Pointer position in window pixels from the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement this frame in pixels (relative motion while the pointer is locked).</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>Wheel movement this frame, in notches.</summary>
    public float Scroll { get; set; }

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Device acceleration in g; at rest and held flat it reads (0, 0, -1).</summary>
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);

    /// <summary>Where the HUD moved a freed pointer this frame, for the backend to move the device pointer there; null for nowhere. Not recorded: it follows from the recorded frames.</summary>
    public Vector2? PointerWarp { get; set; }

    /// <summary>Whether the pointer is hidden and locked, as <see cref="PointerCapture"/> decided at the end of the last frame; the backend applies it.</summary>
    public bool PointerLocked { get; internal set; }

    /// <summary>The rules for capturing the pointer, fed by the component that flies the ship.</summary>
    public PointerCapture PointerCapture { get; } = new();

    /// <summary>
    /// A built-in pilot is flying: the devices still move the pointer, touches and the back key, but tilt,
    /// keys, buttons and axes are the pilot's to set.
    /// </summary>
    public bool Piloted { get; set; }

    /// <summary>A control takes every key for itself (the settings menu waiting for the key to bind), so even a piloted game hands the devices' keys on.</summary>
    public bool KeysTaken { get; internal set; }

    /// <summary>A pad button or trigger that went down this frame, for the settings menu's rebinding; null for none.</summary>
    public InputSource? PadPressed { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = "";

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>True in the frame the back key (Escape on the desktop) went down, unless a menu has used it.</summary>
    public bool BackPressed => InStep ? _backSinceStep : _backPressed;

    /// <summary>Set by the engine while a physics step runs: edges then read as "since the last step".</summary>
    internal bool InStep { get; set; }

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    public bool IsHeld(Key key) => _keys[(int)key];

    /// <summary>
    /// Whether the keyboard itself holds <paramref name="key"/> this frame, whoever flies and whatever a
    /// playback puts in its place: for someone watching a playback, never for the run itself. Not recorded.
    /// </summary>
    public bool IsDeviceHeld(Key key) => _deviceKeys[(int)key];

    /// <summary>Sets what the keyboard itself holds (the input map does, every frame).</summary>
    internal void SetDeviceKey(Key key, bool held) => _deviceKeys[(int)key] = held;

    public bool WasPressed(Key key) => InStep ? _keysPressedSinceStep[(int)key] : _keysPressed[(int)key];

    public bool WasReleased(Key key) => InStep ? _keysReleasedSinceStep[(int)key] : _keysReleased[(int)key];

    public void SetMouseButton(MouseButton button, bool held) => _mouse.Set((int)button, held);

    public bool IsMouseHeld(MouseButton button) => _mouse.Held((int)button);

    public bool WasMousePressed(MouseButton button) => _mouse.Pressed((int)button, InStep);

    public bool WasMouseReleased(MouseButton button) => _mouse.Released((int)button, InStep);

    /// <summary>Joystick button <paramref name="index"/> (0 based, as the device numbers them).</summary>
    public void SetJoystickButton(int index, bool held)
    {
        if (index >= 0 && index < JoystickButtonCount)
        {
            _joystick.Set(index, held);
        }
    }

    public bool IsJoystickHeld(int index) => index >= 0 && index < JoystickButtonCount && _joystick.Held(index);

    public bool WasJoystickPressed(int index) => index >= 0 && index < JoystickButtonCount && _joystick.Pressed(index, InStep);

    public void SetBack(bool held) => _back = held;

    /// <summary>Sets a named button ("Fire2", "Fire3") as held or not.</summary>
    public void SetButton(string name, bool held) => Button(name).Held = held;

    public bool IsButtonHeld(string name) => _buttons.TryGetValue(name, out ButtonState? b) && b.Held;

    public bool WasButtonPressed(string name) => _buttons.TryGetValue(name, out ButtonState? b) && (InStep ? b.PressedSinceStep : b.Pressed);

    public bool WasButtonReleased(string name) => _buttons.TryGetValue(name, out ButtonState? b) && (InStep ? b.ReleasedSinceStep : b.Released);

    /// <summary>Sets the raw value of a named axis, -1 to 1.</summary>
    public void SetAxis(string name, float raw) => Axis(name).Raw = float.IsFinite(raw) ? Math.Clamp(raw, -1f, 1f) : 0f;

    /// <summary>
    /// Sets a pointer-movement axis ("Mouse X", "Mouse Y"): not limited to -1 to 1, and not smoothed, since
    /// it measures how far the pointer went this frame.
    /// </summary>
    public void SetPointerAxis(string name, float value)
    {
        AxisState axis = Axis(name);
        axis.Raw = float.IsFinite(value) ? value : 0f;
        axis.Direct = true;
    }

    /// <summary>The axis as the devices give it, -1 to 1 (pointer axes unbounded).</summary>
    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out AxisState? a) ? a.Raw : 0f;

    /// <summary>The axis eased toward its raw value, snapping through 0 when it reverses.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out AxisState? a) ? a.Smoothed : 0f;

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();

    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>
    /// A menu acted on this frame's key, pad and back presses: game code (in this frame's passes or the
    /// next physics step) does not see them as well. Mouse presses are left alone; the pointer has its own rules.
    /// </summary>
    public void UsePresses()
    {
        Array.Clear(_keysPressed);
        Array.Clear(_keysPressedSinceStep);
        _joystick.ClearPresses();
        foreach (ButtonState button in _buttons.Values)
        {
            button.ClearPresses();
        }
        _backPressed = false;
        _backSinceStep = false;
    }

    /// <summary>A scene was loaded: the next reading of the devices takes what is down then as held over from before.</summary>
    internal void SceneStarted() => _sceneStarted = true;

    /// <summary>True once after a scene was loaded, for the reader of the devices.</summary>
    internal bool TakeSceneStart()
    {
        bool started = _sceneStarted;
        _sceneStarted = false;
        return started;
    }

    /// <summary>
    /// A full-screen card that took the devices (an advert) has gone: what is down now was pressed for it, and
    /// the next reading of the devices takes it as held over, as a scene start does.
    /// </summary>
    internal void CoverLifted() => _coverLifted = true;

    /// <summary>True once after a card that took the devices has gone, for the reader of the devices.</summary>
    internal bool TakeCoverLifted()
    {
        bool lifted = _coverLifted;
        _coverLifted = false;
        return lifted;
    }

    /// <summary>Start of frame: edges from the held states, and the smoothed axes advanced by real time.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            _keysPressed[i] = _keys[i] && !_keysBefore[i];
            _keysReleased[i] = !_keys[i] && _keysBefore[i];
            _keysBefore[i] = _keys[i];
            _keysPressedSinceStep[i] |= _keysPressed[i];
            _keysReleasedSinceStep[i] |= _keysReleased[i];
        }
        _mouse.Advance();
        _joystick.Advance();
        _backPressed = _back && !_backBefore;
        _backSinceStep |= _backPressed;
        _backBefore = _back;
        foreach (ButtonState button in _buttons.Values)
        {
            button.Advance();
        }
        float step = AxisSensitivity * unscaledDelta;
        foreach (AxisState axis in _axes.Values)
        {
            axis.Advance(step);
        }
    }

    /// <summary>A physics step has read the input: the edges it saw are used up.</summary>
    internal void EndStep()
    {
        Array.Clear(_keysPressedSinceStep);
        Array.Clear(_keysReleasedSinceStep);
        _mouse.ClearSinceStep();
        _joystick.ClearSinceStep();
        foreach (ButtonState button in _buttons.Values)
        {
            button.ClearSinceStep();
        }
        _backSinceStep = false;
    }

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out ButtonState? button))
        {
            button = new ButtonState();
            _buttons[name] = button;
        }
        return button;
    }

    private AxisState Axis(string name)
    {
        if (!_axes.TryGetValue(name, out AxisState? axis))
        {
            axis = new AxisState();
            _axes[name] = axis;
        }
        return axis;
    }

    private sealed class ButtonState
    {
        private bool _before;

        public bool Held { get; set; }
        public bool Pressed { get; private set; }
        public bool Released { get; private set; }
        public bool PressedSinceStep { get; private set; }
        public bool ReleasedSinceStep { get; private set; }

        public void Advance()
        {
            Pressed = Held && !_before;
            Released = !Held && _before;
            _before = Held;
            PressedSinceStep |= Pressed;
            ReleasedSinceStep |= Released;
        }

        public void ClearPresses() => Pressed = PressedSinceStep = false;

        public void ClearSinceStep() => PressedSinceStep = ReleasedSinceStep = false;

        public void Settle()
        {
            _before = Held;
            Pressed = Released = PressedSinceStep = ReleasedSinceStep = false;
        }
    }

    private sealed class AxisState
    {
        private float _smoothed;

        public float Raw { get; set; }
        public bool Direct { get; set; }
        public float Smoothed => Direct ? Raw : _smoothed;

        public void Settle() => _smoothed = 0f;

        public void Advance(float step)
        {
            if (Direct)
            {
                return;
            }
            if (Raw != 0f && _smoothed != 0f && MathF.Sign(Raw) != MathF.Sign(_smoothed))
            {
                _smoothed = 0f;
            }
            _smoothed = _smoothed < Raw ? MathF.Min(Raw, _smoothed + step) : MathF.Max(Raw, _smoothed - step);
        }
    }

    private sealed class Edges(int count)
    {
        private readonly bool[] _held = new bool[count];
        private readonly bool[] _before = new bool[count];
        private readonly bool[] _pressed = new bool[count];
        private readonly bool[] _released = new bool[count];
        private readonly bool[] _pressedSinceStep = new bool[count];
        private readonly bool[] _releasedSinceStep = new bool[count];

        public void Set(int index, bool held) => _held[index] = held;
        public bool Held(int index) => _held[index];
        public bool Pressed(int index, bool sinceStep) => sinceStep ? _pressedSinceStep[index] : _pressed[index];
        public bool Released(int index, bool sinceStep) => sinceStep ? _releasedSinceStep[index] : _released[index];

        public void Advance()
        {
            for (int i = 0; i < _held.Length; i++)
            {
                _pressed[i] = _held[i] && !_before[i];
                _released[i] = !_held[i] && _before[i];
                _before[i] = _held[i];
                _pressedSinceStep[i] |= _pressed[i];
                _releasedSinceStep[i] |= _released[i];
            }
        }

        public void Settle()
        {
            Array.Copy(_held, _before, _held.Length);
            Array.Clear(_pressed);
            Array.Clear(_released);
            ClearSinceStep();
        }

        public void ClearPresses()
        {
            Array.Clear(_pressed);
            Array.Clear(_pressedSinceStep);
        }

        public void ClearSinceStep()
        {
            Array.Clear(_pressedSinceStep);
            Array.Clear(_releasedSinceStep);
        }
    }
}
