using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Input;

/// <summary>
/// Turns the devices' raw state into the game's input model once per frame, as the input map says:
/// keys (with pad buttons that stand in for some), mouse buttons, joystick buttons, named buttons and
/// axes, the pointer-movement axes, the back key, the mouse as finger 0, and the synthesised tilt.
/// </summary>
public sealed partial class InputMap
{
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();
    private static readonly InputSource[] s_padControls =
    [
        .. Enum.GetValues<PadButton>().Select(static b => new InputSource(SourceKind.PadButton, (int)b)),
        new InputSource(SourceKind.PadAxis, (int)PadAxis.LeftTrigger),
        new InputSource(SourceKind.PadAxis, (int)PadAxis.RightTrigger),
    ];

    // The built-in pilot never presses these, and they act only on panels and menus, where nothing flies.
    private static readonly string[] s_menuButtons =
    [
        HudNavigation.Up, HudNavigation.Down, HudNavigation.Left, HudNavigation.Right,
        HudNavigation.Next, HudNavigation.Press, HudNavigation.Cancel, HudNavigation.Pause,
    ];

    // Keys the panels read beside the menu buttons: Shift turns Tab round, and text fields are edited.
    private static readonly Key[] s_panelKeys =
    [
        Key.LeftShift, Key.RightShift, Key.Backspace, Key.Delete, Key.Home, Key.End, Key.Enter, Key.Left, Key.Right,
    ];

    private static readonly bool[] s_isPanelKey = PanelKeyTable();

    private readonly bool[] _padBefore = new bool[s_padControls.Length];
    private readonly HeldOver _heldOver = new();

    public InputMap(InputMapConfig config)
    {
        Config = config;
        Tilt = new TiltSynth(config.Tilt);
    }

    public InputMapConfig Config { get; }

    public TiltSynth Tilt { get; }

    /// <summary>Writes this frame's input into <paramref name="input"/>; <paramref name="dt"/> is real seconds since the last frame.</summary>
    public void Apply(InputMapDevices devices, InputState input, float dt)
    {
        bool sceneStart = input.TakeSceneStart();
        bool coverLifted = input.TakeCoverLifted();
        if (sceneStart || coverLifted)
        {
            _heldOver.Catch(devices);
        }
        if (sceneStart)
        {
            Tilt.Recentre();
        }
        devices = _heldOver.Filter(devices);
        input.ScreenSize = devices.ScreenSize;
        input.PointerPosition = devices.PointerPosition;
        input.PointerDelta = devices.PointerDelta;
        input.Scroll = devices.Scroll;
        input.TypedText = devices.TypedText;
        input.SetBack(AnyHeld(Config.Back, devices));
        UpdateTouches(devices, input);
        input.PadPressed = null;
        for (int i = 0; i < s_padControls.Length; i++)
        {
            bool held = s_padControls[i].IsHeld(devices, Tilt);
            if (held && !_padBefore[i])
            {
                input.PadPressed ??= s_padControls[i];
            }
            _padBefore[i] = held;
        }
        foreach (Key key in s_keys)
        {
            input.SetDeviceKey(key, devices.IsKeyHeld(key) || (Config.Keys.TryGetValue(key, out List<InputSource>? also) && AnyHeld(also, devices)));
        }
        if (input.Piloted)
        {
            // The pilot owns the flight controls, but the player still works the panels it brings up.
            foreach (string name in s_menuButtons)
            {
                input.SetButton(name, Config.Buttons.TryGetValue(name, out List<InputSource>? sources) && AnyHeld(sources, devices));
            }
            // A control waiting for the key to bind takes any key; otherwise only the panels' own get through.
            foreach (Key key in s_keys)
            {
                input.SetKey(key, input.IsDeviceHeld(key) && (input.KeysTaken || s_isPanelKey[(int)key]));
            }
            return;
        }
        input.Acceleration = Tilt.Update(devices, input.PointerLocked, dt);
        foreach (Key key in s_keys)
        {
            input.SetKey(key, input.IsDeviceHeld(key));
        }
        for (int b = 0; b < 3; b++)
        {
            input.SetMouseButton((MouseButton)b, devices.IsMouseHeld((MouseButton)b));
        }
        for (int j = 0; j < Config.JoystickButtons.Count; j++)
        {
            input.SetJoystickButton(j, devices.IsPadHeld(Config.JoystickButtons[j]));
        }
        foreach ((string name, List<InputSource> sources) in Config.Buttons)
        {
            input.SetButton(name, AnyHeld(sources, devices));
        }
        foreach ((string name, AxisBinding axis) in Config.Axes)
        {
            input.SetAxis(name, AxisValue(axis, devices));
        }
        // Pointer axes count pixels of a 720-line window, so a drag turns things alike at any resolution.
        float perPixel = Config.PointerAxisScale * 720f / MathF.Max(1f, devices.ScreenSize.Y);
        input.SetPointerAxis(MouseX, devices.PointerDelta.X * perPixel);
        input.SetPointerAxis(MouseY, -devices.PointerDelta.Y * perPixel);
    }

    private static bool[] PanelKeyTable()
    {
        var table = new bool[Enum.GetValues<Key>().Length];
        foreach (Key key in s_panelKeys)
        {
            table[(int)key] = true;
        }
        return table;
    }

    private float AxisValue(AxisBinding axis, InputMapDevices devices)
    {
        float keys = (AnyHeld(axis.Positive, devices) ? 1f : 0f) - (AnyHeld(axis.Negative, devices) ? 1f : 0f);
        if (keys != 0f)
        {
            // Held keys say the whole of it: a drifting mouse stick must not turn "Shift + D" into 0.6 and lose the dodge.
            return keys;
        }
        float analog = 0f;
        foreach (InputSource source in axis.Analog)
        {
            float value = source.Read(devices, Tilt);
            analog += MathF.Abs(value) <= axis.DeadZone ? 0f : MathF.CopySign((MathF.Abs(value) - axis.DeadZone) / (1f - axis.DeadZone), value);
        }
        return Math.Clamp(keys + analog, -1f, 1f);
    }

    private bool AnyHeld(List<InputSource> sources, InputMapDevices devices)
    {
        foreach (InputSource source in sources)
        {
            if (source.IsHeld(devices, Tilt))
            {
                return true;
            }
        }
        return false;
    }
}
