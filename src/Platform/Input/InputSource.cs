namespace Tiltstrike.Platform.Input;

/// <summary>What kind of device control an input-map entry names.</summary>
public enum SourceKind
{
    Key,
    Mouse,
    PadButton,
    PadAxis,
    /// <summary>The virtual stick the locked pointer moves (X or Y).</summary>
    PointerStick,
}

/// <summary>
/// One control named in the input map, written "key:Space", "mouse:Left", "pad:A", "pad:RightTrigger",
/// "pad:-LeftY" (an axis read the other way round) or "pointer:StickX".
/// </summary>
public readonly record struct InputSource(SourceKind Kind, int Code, float Sign = 1f)
{
    /// <summary>The control's reading: 0 or 1 for buttons, -1 to 1 for axes.</summary>
    public float Read(InputMapDevices devices, TiltSynth tilt) => Kind switch
    {
        SourceKind.Key => devices.IsKeyHeld((Key)Code) ? 1f : 0f,
        SourceKind.Mouse => devices.IsMouseHeld((MouseButton)Code) ? 1f : 0f,
        SourceKind.PadButton => devices.IsPadHeld((PadButton)Code) ? 1f : 0f,
        SourceKind.PadAxis => devices.PadAxisValue((PadAxis)Code) * Sign,
        _ => (Code == 0 ? tilt.PointerStick.X : tilt.PointerStick.Y) * Sign,
    };

    /// <summary>Held as a button: pressed, or an axis pushed past half way.</summary>
    public bool IsHeld(InputMapDevices devices, TiltSynth tilt) => Read(devices, tilt) >= 0.5f;

    /// <summary>Reads "device:Name"; null when the text names no control.</summary>
    public static InputSource? Parse(string text)
    {
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0)
        {
            return null;
        }
        string device = text[..colon];
        string name = text[(colon + 1)..];
        float sign = 1f;
        if (name.StartsWith('-') || name.StartsWith('+'))
        {
            sign = name[0] == '-' ? -1f : 1f;
            name = name[1..];
        }
        return device switch
        {
            "key" when Enum.TryParse(name, false, out Key key) && Enum.IsDefined(key) && key != Key.None => new InputSource(SourceKind.Key, (int)key),
            "mouse" when Enum.TryParse(name, false, out MouseButton button) && Enum.IsDefined(button) => new InputSource(SourceKind.Mouse, (int)button),
            "pad" when Enum.TryParse(name, false, out PadButton pad) && Enum.IsDefined(pad) => new InputSource(SourceKind.PadButton, (int)pad),
            "pad" when Enum.TryParse(name, false, out PadAxis axis) && Enum.IsDefined(axis) => new InputSource(SourceKind.PadAxis, (int)axis, sign),
            "pointer" when name is "StickX" or "StickY" => new InputSource(SourceKind.PointerStick, name == "StickX" ? 0 : 1, sign),
            _ => null,
        };
    }

    public override string ToString() => Kind switch
    {
        SourceKind.Key => "key:" + (Key)Code,
        SourceKind.Mouse => "mouse:" + (MouseButton)Code,
        SourceKind.PadButton => "pad:" + (PadButton)Code,
        SourceKind.PadAxis => "pad:" + (Sign < 0f ? "-" : "") + (PadAxis)Code,
        _ => "pointer:" + (Sign < 0f ? "-" : "") + (Code == 0 ? "StickX" : "StickY"),
    };
}
