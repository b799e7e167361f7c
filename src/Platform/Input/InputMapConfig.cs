namespace Tiltstrike.Platform.Input;

/// <summary>A named axis: keys that push it each way and analog controls added on top, then clamped to -1..1.</summary>
public sealed class AxisBinding
{
    public List<InputSource> Negative { get; } = [];

    public List<InputSource> Positive { get; } = [];

    public List<InputSource> Analog { get; } = [];

    /// <summary>Analog readings smaller than this count as zero.</summary>
    public float DeadZone { get; set; } = 0.15f;
}

/// <summary>How device controls become the tilt reading; see <see cref="TiltSynth"/>.</summary>
public sealed class TiltSettings
{
    public List<InputSource> Right { get; } = [];
    public List<InputSource> Left { get; } = [];
    public List<InputSource> Up { get; } = [];
    public List<InputSource> Down { get; } = [];
    public List<InputSource> StickX { get; } = [];
    public List<InputSource> StickY { get; } = [];

    /// <summary>Deflections below this fraction are ignored, so a resting stick or hand does not steer.</summary>
    public float DeadZone { get; set; } = 0.06f;

    /// <summary>0 is a straight response; toward 1 the centre gets gentler (fine aim) and the edges steeper.</summary>
    public float Expo { get; set; } = 0.35f;

    /// <summary>Multiplies the deflection; the player's steering sensitivity.</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>Pitch the other way round (pull back to climb).</summary>
    public bool Invert { get; set; }

    /// <summary>Pointer travel for full deflection, as a fraction of the window height.</summary>
    public float PointerTravel { get; set; } = 0.19f;

    /// <summary>
    /// Seconds in which the pointer's virtual stick springs back by about two thirds once the pointer rests;
    /// 0 leaves it where the pointer put it.
    /// </summary>
    public float PointerReturn { get; set; }

    /// <summary>The round dead zone of the pointer's stick, a fraction of full deflection.</summary>
    public float PointerDeadZone { get; set; } = 0.035f;

    /// <summary>How far the pad's stick must be pushed, a fraction of full deflection, to take the steering from the pointer.</summary>
    public float PadTakesOver { get; set; } = 0.2f;

    /// <summary>Seconds a key must be held for full deflection; it comes in as the square of the time held, so a tap corrects a little.</summary>
    public float KeyRamp { get; set; } = 0.3f;

    /// <summary>Seconds in which the stick returns to centre from full once the keys are let go.</summary>
    public float KeyRelease { get; set; } = 0.08f;

    /// <summary>The tilt reading at full deflection, in g.</summary>
    public float Range { get; set; } = 1f;
}

/// <summary>The input map file: which device controls drive which buttons, keys, axes and the tilt.</summary>
public sealed partial class InputMapConfig
{
    /// <summary>The file under assets that holds the map.</summary>
    public const string FileName = "input-map.json";

    public Dictionary<string, List<InputSource>> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>Further controls that hold a keyboard key (a pad button that stands in for left shift).</summary>
    public Dictionary<Key, List<InputSource>> Keys { get; } = [];

    /// <summary>Joystick button numbers, 0 up, and the pad buttons they read.</summary>
    public List<PadButton> JoystickButtons { get; } = [];

    public Dictionary<string, AxisBinding> Axes { get; } = new(StringComparer.Ordinal);

    public List<InputSource> Back { get; } = [];

    /// <summary>Units of "Mouse X" and "Mouse Y" per pixel of pointer movement on a 720-line window.</summary>
    public float PointerAxisScale { get; set; } = 1f;

    public TiltSettings Tilt { get; } = new();
}
