/*
 * Runs the shipped input map over simulated devices and checks what reaches the game's InputState.
 * A test sets keys, buttons, axes or pointer on InputMapDevices, calls Apply to translate them,
 * and then reads named buttons, axes, joystick buttons or touches. Values that depend on frame
 * edges or smoothing also need BeginFrame after Apply. Further cases cover who is in control while
 * a pilot flies, controls held across a scene start, and the errors a malformed map raises.
 */
using System.Numerics;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Tests.Input;

/// <summary>
/// Device state persists between Apply calls, so a control set once stays down until a test lets it
/// go; InputState is refreshed from it by each Apply.
/// </summary>
public class InputMapTests
{
    private static InputMap Shipped() => new(InputMapConfig.Load(Path.Combine(RepositoryRoot.Assets, InputMapConfig.FileName)));

    /// <summary>
    /// The pad starts connected because a disconnected one reads as released whatever its buttons
    /// say, which would make the pad cases fail.
    /// </summary>
    private static (InputMap Map, InputMapDevices Devices, InputState Input) Rig()
    {
        var devices = new InputMapDevices { PadConnected = true };
        return (Shipped(), devices, new InputState());
    }

    [Theory]
    [InlineData("Fire3", "mouse:Left")]
    [InlineData("Fire3", "key:Space")]
    [InlineData("Fire3", "pad:RightTrigger")]
    [InlineData("Fire2", "mouse:Right")]
    [InlineData("Fire2", "key:E")]
    [InlineData("Fire2", "pad:LeftTrigger")]
    [InlineData("Boost", "key:LeftControl")]
    [InlineData("Boost", "pad:A")]
    [InlineData("Brake", "key:CapsLock")]
    [InlineData("Brake", "pad:B")]
    public void Each_default_control_holds_its_named_button_and_no_other(string button, string control)
    {
        (InputMap map, InputMapDevices devices, InputState input) = Rig();
        Hold(devices, InputSource.Parse(control)!.Value);

        map.Apply(devices, input, 0.016f);

        Assert.True(input.IsButtonHeld(button));
        // Checks the other three as well, so a control listed under two of these buttons in the
        // shipped map fails here.
        foreach (string other in new[] { "Fire3", "Fire2", "Boost", "Brake" }.Where(b => b != button))
        {
            Assert.False(input.IsButtonHeld(other), other);
        }
    }

    [Fact]
    public void While_a_pilot_flies_the_devices_move_only_the_pointer_the_back_key_and_the_menus()
    {
        (InputMap map, InputMapDevices devices, InputState input) = Rig();
        // With Piloted set, Apply must leave alone the button and acceleration written below,
        // since they stand for the pilot's own input. If the devices were still applied, the
        // untouched Space and mouse would release Fire3 and the held D would tilt the reading.
        input.Piloted = true;
        input.SetButton("Fire3", true);
        input.Acceleration = new Vector3(0.4f, 0f, -0.75f);
        devices.PointerPosition = new Vector2(100, 200);
        Hold(devices, InputSource.Parse("key:D")!.Value);

        map.Apply(devices, input, 0.016f);

        Assert.True(input.IsButtonHeld("Fire3"));
        Assert.Equal(new Vector3(0.4f, 0f, -0.75f), input.Acceleration);
        // The D key is down on the device but never reaches the state, while the pointer position
        // does.
        Assert.False(input.IsHeld(Key.D));
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);
    }

    [Theory]
    [InlineData("Menu Press", "key:Enter")]
    [InlineData("Menu Down", "key:Down")]
    [InlineData("Menu Next", "key:Tab")]
    [InlineData("Menu Pause", "pad:Start")]
    [InlineData("Menu Pause", "mouse:Middle")]
    public void While_a_pilot_flies_the_player_still_works_its_panels(string button, string control)
    {
        (InputMap map, InputMapDevices devices, InputState input) = Rig();
        input.Piloted = true;
        input.SetButton("Fire3", true);
        Hold(devices, InputSource.Parse(control)!.Value);

        map.Apply(devices, input, 0.016f);

        Assert.True(input.IsButtonHeld(button));
        Assert.True(input.IsButtonHeld("Fire3"));
        // The release has to pass through as well, or a menu button pressed during a piloted
        // flight would stay held. Fire3 is checked beside it to show that menu input does not
        // disturb the pilot's buttons.
        Hold(devices, InputSource.Parse(control)!.Value, held: false);
        map.Apply(devices, input, 0.016f);
        Assert.False(input.IsButtonHeld(button));
    }

    [Theory]
    [InlineData("Fire3", "key:Space", true)]
    [InlineData("Boost", "pad:A", true)]
    [InlineData("Fire3", "pad:RightTrigger", true)]
    // The mouse is left to the pointer's own rules.
    [InlineData("Fire3", "mouse:Left", false)]
    public void A_control_down_as_a_scene_starts_reads_up_until_it_is_let_go(string button, string control, bool heldOver)
    {
        (InputMap map, InputMapDevices devices, InputState input) = Rig();
        InputSource source = InputSource.Parse(control)!.Value;
        Hold(devices, source);
        // The control is already down on the devices when the scene starts, and nothing has been
        // applied yet, so the held-over state has to be recognised by the Apply calls that follow.
        input.SceneStarted();

        map.Apply(devices, input, 0.016f);
        // Applied twice to show that the control stays masked for as long as it is held, not just
        // for the first frame. The mouse case expects the opposite and reads held straight away.
        map.Apply(devices, input, 0.016f);
        Assert.Equal(!heldOver, input.IsButtonHeld(button));

        Hold(devices, source, held: false);
        // The release must be seen by an Apply of its own. Letting go and pressing again between
        // two Apply calls would look like one unbroken hold, and the mask would stay.
        map.Apply(devices, input, 0.016f);
        Hold(devices, source);
        map.Apply(devices, input, 0.016f);
        Assert.True(input.IsButtonHeld(button));
    }

    [Fact]
    public void Pad_buttons_become_joystick_buttons_named_buttons_and_the_back_key()
    {
        (InputMap map, InputMapDevices devices, InputState input) = Rig();
        devices.SetPadButton(PadButton.B, true);
        devices.SetPadButton(PadButton.Start, true);
        devices.SetPadButton(PadButton.RightShoulder, true);
        devices.SetPadButton(PadButton.Back, true);

        map.Apply(devices, input, 0.016f);

        // B arrives as joystick button 1 and Start as 7, while A, which was not pressed, would be
        // 0. One pad button can feed several outputs: the shoulder also drives the named button
        // "Dodge".
        Assert.True(input.IsJoystickHeld(1));
        Assert.True(input.IsJoystickHeld(7));
        Assert.False(input.IsJoystickHeld(0));
        Assert.True(input.IsButtonHeld("Dodge"));
        // BackPressed is an edge, so it is read only after BeginFrame has turned the applied state
        // into this frame's presses.
        input.BeginFrame(0.016f);
        Assert.True(input.BackPressed);

        // B is still set on the device here. Disconnecting alone must release it, so a pad
        // unplugged in mid-press leaves nothing stuck down.
        devices.PadConnected = false;
        map.Apply(devices, input, 0.016f);
        Assert.False(input.IsJoystickHeld(1));
    }

    /// <summary>
    /// The stick values fit a dead zone of 0.15 with the rest stretched to the full range: (0.575 -
    /// 0.15) / 0.85 = 0.5, full deflection stays 1, and 0.1 gives 0. Keys give the full value at
    /// once.
    /// </summary>
    [Theory]
    [InlineData("key:A", 0f, -1f)]
    [InlineData("key:Left", 0f, -1f)]
    [InlineData("key:D", 0f, 1f)]
    [InlineData("key:Right", 0f, 1f)]
    [InlineData(null, 1f, 1f)]
    [InlineData(null, -0.575f, -0.5f)]
    // Inside the stick's dead zone.
    [InlineData(null, 0.1f, 0f)]
    public void Horizontal_comes_from_the_keys_and_the_stick(string? key, float stick, float raw)
    {
        (InputMap map, InputMapDevices devices, InputState input) = Rig();
        if (key is not null)
        {
            Hold(devices, InputSource.Parse(key)!.Value);
        }
        devices.SetPadAxis(PadAxis.LeftX, stick);

        map.Apply(devices, input, 0.016f);
        // At 3 units a second, 0.1 s moves the smoothed axis by at most 0.3. A raw value of 1
        // therefore reads 0.3 and -0.5 reads -0.3, which is what the capped expectation below
        // works out.
        input.BeginFrame(0.1f);

        Assert.Equal(raw, input.GetAxisRaw("Horizontal"), 1e-4f);
        // The smoothed axis moves toward the raw value at its own pace.
        Assert.Equal(MathF.CopySign(MathF.Min(MathF.Abs(raw), 0.3f), raw), input.GetAxis("Horizontal"), 1e-4f);
    }

    [Fact]
    public void Pointer_axes_count_pixels_of_a_720_line_window_and_are_not_clamped()
    {
        (InputMap map, InputMapDevices devices, InputState input) = Rig();
        devices.ScreenSize = new Vector2(3840f, 2160f);
        devices.PointerDelta = new Vector2(90f, 30f);

        map.Apply(devices, input, 0.016f);

        // A window 2160 lines high is three times 720, so 90 pixels count as 30 and 30 pixels as
        // 10. The vertical sign flips because pointer motion grows downward, and both results pass
        // well beyond the limit of 1 that holds for ordinary axes.
        Assert.Equal(30f, input.GetAxis(InputMap.MouseX), 1e-4f);
        Assert.Equal(-10f, input.GetAxis(InputMap.MouseY), 1e-4f);
    }

    [Fact]
    public void The_left_button_is_finger_zero_through_its_phases_but_not_while_the_pointer_is_locked()
    {
        (InputMap map, InputMapDevices devices, InputState input) = Rig();
        List<TouchPhase?> phases = [];
        // Plays one frame and records the first touch's phase, or null when there is no touch.
        // Position moves along with the delta, as it would for a real pointer.
        void Frame(bool held, Vector2 delta, bool locked = false)
        {
            devices.SetMouseButton(MouseButton.Left, held);
            devices.PointerDelta = delta;
            devices.PointerPosition += delta;
            devices.PointerLocked = locked;
            map.Apply(devices, input, 0.016f);
            phases.Add(input.TouchCount == 0 ? null : input.Touches[0].Phase);
        }

        Frame(false, Vector2.Zero);
        Frame(true, Vector2.Zero);
        Frame(true, new Vector2(4f, 0f));
        Frame(true, Vector2.Zero);
        Frame(false, Vector2.Zero);
        Frame(false, Vector2.Zero);
        Frame(true, new Vector2(5f, 5f), locked: true);

        // Ended lasts a single frame, after which the touch is gone. The last frame holds the
        // button and moves, yet gives null because the pointer is locked.
        Assert.Equal([null, TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, null, null], phases);
    }

    /// <summary>
    /// Covers an unknown control, an unknown direction, a number out of range, an unknown key name,
    /// an unsupported format and cut-off JSON. The first five must give the dotted path of the
    /// entry; broken JSON has no such path, so only its kind is expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "buttons": { "Fire3": ["mouse:Thumb"] } }""", "buttons.Fire3")]
    [InlineData("""{ "axes": { "Horizontal": { "sideways": [] } } }""", "axes.Horizontal.sideways")]
    [InlineData("""{ "tilt": { "deadZone": 1.5 } }""", "tilt.deadZone")]
    [InlineData("""{ "keys": { "Shift": [] } }""", "keys.Shift")]
    [InlineData("""{ "format": 2 }""", "format")]
    [InlineData("""{ "buttons": [] """, "invalid JSON")]
    public void A_broken_map_names_the_file_and_the_key(string json, string where)
    {
        var error = Assert.Throws<InputMapException>(() => InputMapConfig.Parse(json, "map.json"));

        Assert.StartsWith("map.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(where, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts a parsed source onto the matching device. Code is an index whose meaning depends on
    /// Kind, so it must be cast to the enum of that kind.
    /// </summary>
    private static void Hold(InputMapDevices devices, InputSource source, bool held = true)
    {
        switch (source.Kind)
        {
            case SourceKind.Key:
                devices.SetKey((Key)source.Code, held);
                break;
            case SourceKind.Mouse:
                devices.SetMouseButton((MouseButton)source.Code, held);
                break;
            case SourceKind.PadButton:
                devices.SetPadButton((PadButton)source.Code, held);
                break;
            case SourceKind.PadAxis:
                // An axis source names one direction of an axis, so holding it means full
                // deflection toward its sign, and letting go means back to the centre.
                devices.SetPadAxis((PadAxis)source.Code, held ? source.Sign : 0f);
                break;
        }
    }
}
