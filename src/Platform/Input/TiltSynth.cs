using System.Numerics;

namespace Tiltstrike.Platform.Input;

/// <summary>
/// Makes the accelerometer reading a phone would give from the desktop's devices, so the game steers by
/// tilt everywhere. Three sources drive a virtual stick (x right, y nose up), each -1 to 1:
/// <list type="bullet">
/// <item>the locked pointer: its movement moves the stick, which stays where it is left (a steady turn needs a still mouse), clamped to full deflection; a radial dead zone round the centre, rescaled so the response starts from 0 at its edge, lets the player fly straight;</item>
/// <item>keys: a held key pushes the stick by the square of the time held, full after <see cref="TiltSettings.KeyRamp"/> seconds (a tap makes a small correction, a hold a full turn), and it returns within <see cref="TiltSettings.KeyRelease"/> seconds once let go;</item>
/// <item>the gamepad stick, read directly.</item>
/// </list>
/// While keys steer, or the pad is pushed well out, they alone do: the pointer's stick is frozen where it was and counts again once they rest.
/// The result passes a response curve (a dead zone, then a blend of a straight line and a cubic for fine aim
/// near the centre), the sensitivity and the invert setting, and becomes a tilt away from the neutral
/// hold of a phone, which reads (0, -0.66, -0.75) g.
/// </summary>
public sealed class TiltSynth
{
    /// <summary>The forward tilt, in g, of a phone held the way the game takes as level.</summary>
    public const float NeutralForward = -0.75f;

    private Vector2 _keys;
    private Vector2 _keysHeld;
    private Vector2 _pointer;
    private bool _pointerFrozen;

    public TiltSynth(TiltSettings settings)
    {
        Settings = settings;
        Sensitivity = settings.Sensitivity;
        Invert = settings.Invert;
        DeadZone = settings.DeadZone;
    }

    public TiltSettings Settings { get; }

    /// <summary>The player's sensitivity; starts at the map's value.</summary>
    public float Sensitivity { get; set; }

    /// <summary>The player's invert choice; starts at the map's value.</summary>
    public bool Invert { get; set; }

    /// <summary>The player's dead zone, a fraction of full deflection; starts at the map's value.</summary>
    public float DeadZone { get; set; }

    /// <summary>The pointer's virtual stick before the curve, inside the unit circle; zero while keys or the pad steer.</summary>
    public Vector2 PointerStick => _pointerFrozen ? Vector2.Zero : _pointer;

    /// <summary>Whether the pointer's stick lies outside its dead zone and steers.</summary>
    public bool PointerSteers => PointerStick.LengthSquared() > Settings.PointerDeadZone * Settings.PointerDeadZone;

    /// <summary>The keys' part of the stick before the curve, -1 to 1 on each axis.</summary>
    public Vector2 KeysStick => _keys;

    /// <summary>The stick after the curve, sensitivity and invert.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>The synthesised reading in g.</summary>
    public Vector3 Acceleration { get; private set; } = ReadingFor(Vector2.Zero, 1f);

    /// <summary>Advances the stick by <paramref name="dt"/> seconds of real time and returns the reading.</summary>
    /// <param name="steerWithPointer">The pointer is locked for flying (not free for the HUD).</param>
    public Vector3 Update(InputMapDevices devices, bool steerWithPointer, float dt)
    {
        dt = float.IsFinite(dt) && dt > 0f ? MathF.Min(dt, 0.25f) : 0f;
        UpdateKeys(devices, dt);
        var pad = new Vector2(Sum(Settings.StickX, devices), Sum(Settings.StickY, devices));
        // A pad takes over only when pushed well past its dead zone: one drifting on the desk must not lock the mouse out.
        float padTakes = MathF.Max(DeadZone, Settings.PadTakesOver);
        _pointerFrozen = _keys != Vector2.Zero || MathF.Abs(pad.X) > padTakes || MathF.Abs(pad.Y) > padTakes;
        UpdatePointer(devices, steerWithPointer, dt);
        Vector2 raw = Vector2.Clamp(_keys + pad, -Vector2.One, Vector2.One);
        var shaped = new Vector2(Curve(raw.X, DeadZone, Settings.Expo), Curve(raw.Y, DeadZone, Settings.Expo));
        if (!_pointerFrozen)
        {
            shaped = Vector2.Clamp(shaped + RadialCurve(_pointer, Settings.PointerDeadZone, Settings.Expo), -Vector2.One, Vector2.One);
        }
        Stick = new Vector2(shaped.X * Sensitivity, shaped.Y * Sensitivity * (Invert ? -1f : 1f));
        Acceleration = ReadingFor(Stick, Settings.Range);
        return Acceleration;
    }

    /// <summary>Puts the pointer's stick back in the middle, as at a level's start: nothing turns until the mouse moves.</summary>
    public void Recentre() => _pointer = Vector2.Zero;

    /// <summary>
    /// The response curve of a stick that moves in a circle: 0 inside the round dead zone, then the same
    /// rise as <see cref="Curve"/> along the stick's own direction, so a diagonal turns as much as a straight push.
    /// </summary>
    public static Vector2 RadialCurve(Vector2 stick, float deadZone, float expo)
    {
        float length = stick.Length();
        return float.IsFinite(length) && length > deadZone ? stick / length * Curve(length, deadZone, expo) : Vector2.Zero;
    }

    /// <summary>
    /// The response curve: 0 inside the dead zone, then rising from 0 to 1 at full deflection, a blend of
    /// straight (1 - expo) and cubic (expo); odd, so left and right match.
    /// </summary>
    public static float Curve(float value, float deadZone, float expo)
    {
        float magnitude = MathF.Abs(value);
        if (!float.IsFinite(magnitude) || magnitude <= deadZone)
        {
            return 0f;
        }
        float r = MathF.Min(1f, (magnitude - deadZone) / (1f - deadZone));
        float shaped = r * (1f - expo) + r * r * r * expo;
        return MathF.CopySign(shaped, value);
    }

    /// <summary>The reading of a phone tilted from the neutral hold by <paramref name="stick"/> times <paramref name="range"/> g.</summary>
    public static Vector3 ReadingFor(Vector2 stick, float range)
    {
        float x = stick.X * range;
        float z = NeutralForward + stick.Y * range;
        float y = -MathF.Sqrt(MathF.Max(0f, 1f - x * x - z * z));
        return new Vector3(x, y, z);
    }

    private void UpdatePointer(InputMapDevices devices, bool steerWithPointer, float dt)
    {
        if (!steerWithPointer || !devices.PointerLocked)
        {
            // A freed pointer (a pause, a panel) lets go of the stick, so flight resumes flying straight.
            _pointer = Vector2.Zero;
            return;
        }
        if (_pointerFrozen)
        {
            // A hand resting on the mouse while the keys steer must not move the stick it comes back to.
            return;
        }
        if (Settings.PointerReturn > 0f)
        {
            _pointer *= MathF.Exp(-dt / Settings.PointerReturn);
        }
        float travel = Settings.PointerTravel * MathF.Max(1f, devices.ScreenSize.Y);
        // Screen y grows downward; moving the pointer up lifts the nose.
        _pointer += new Vector2(devices.PointerDelta.X, -devices.PointerDelta.Y) / travel;
        if (_pointer.LengthSquared() > 1f)
        {
            _pointer = Vector2.Normalize(_pointer);
        }
    }

    private void UpdateKeys(InputMapDevices devices, float dt)
    {
        var target = new Vector2(
            Sum(Settings.Right, devices) - Sum(Settings.Left, devices),
            Sum(Settings.Up, devices) - Sum(Settings.Down, devices));
        target = Vector2.Clamp(target, -Vector2.One, Vector2.One);
        (float x, float heldX) = KeyAxis(_keys.X, _keysHeld.X, target.X, dt);
        (float y, float heldY) = KeyAxis(_keys.Y, _keysHeld.Y, target.Y, dt);
        _keys = new Vector2(x, y);
        _keysHeld = new Vector2(heldX, heldY);
    }

    /// <summary>
    /// One axis of the keys: while held one way the deflection is (time held / ramp) squared, capped at 1;
    /// let go, it falls back linearly within the release time; reversed, it goes through centre and ramps again.
    /// </summary>
    private (float Deflection, float Held) KeyAxis(float current, float held, float target, float dt)
    {
        if (target == 0f)
        {
            float fall = dt / Settings.KeyRelease;
            return (MathF.Abs(current) <= fall ? 0f : current - MathF.CopySign(fall, current), 0f);
        }
        if (current * target < 0f)
        {
            held = 0f;
        }
        held += dt;
        float ramp = MathF.Min(1f, held / Settings.KeyRamp);
        return (MathF.CopySign(ramp * ramp * MathF.Abs(target), target), held);
    }

    private float Sum(List<InputSource> sources, InputMapDevices devices)
    {
        float total = 0f;
        foreach (InputSource source in sources)
        {
            total += source.Read(devices, this);
        }
        return Math.Clamp(total, -1f, 1f);
    }
}
