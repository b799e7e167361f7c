/*
 * Checks how keys, pad stick and locked pointer become one steering stick and, from it, a
 * simulated accelerometer reading. Each Update takes the devices and the elapsed time, advances
 * the key ramp and the pointer's stick, and leaves the outcome in Stick, with KeysStick and
 * PointerStick showing the separate parts. That state carries over between updates, so the tests
 * depend on the order and length of their steps.
 */
using System.Numerics;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Tests.Input;

public class TiltSynthTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A new map each time, because the synth remembers its key ramp and pointer stick between
    /// updates.
    /// </summary>
    private static TiltSynth Shipped() =>
        new InputMap(InputMapConfig.Load(Path.Combine(RepositoryRoot.Assets, InputMapConfig.FileName))).Tilt;

    /// <summary>
    /// An input of exactly 0.06 is still inside the dead zone, and 2 is held to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.06f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(2f, 1f)]
    public void The_curve_ignores_the_dead_zone_and_reaches_full_at_full(float input, float output) =>
        Assert.Equal(output, TiltSynth.Curve(input, 0.06f, 0.35f), 1e-5f);

    /// <summary>
    /// The closing check takes a point a fifth of the way through the live range: 0.06 + 0.2 × 0.94
    /// = 0.248. Its output must stay below 0.18, where a straight line would give 0.2.
    /// </summary>
    [Fact]
    public void The_curve_is_odd_rising_and_gentle_near_the_centre()
    {
        float before = 0f;
        // Starts just outside the dead zone, since inside it the curve is flat at 0 and could not
        // be strictly rising.
        for (float x = 0.07f; x <= 1f; x += 0.01f)
        {
            float y = TiltSynth.Curve(x, 0.06f, 0.35f);
            Assert.True(y > before, $"not rising at {x}");
            Assert.Equal(-y, TiltSynth.Curve(-x, 0.06f, 0.35f), 1e-6f);
            before = y;
        }
        // A fifth of the way out steers less than a straight line would.
        Assert.True(TiltSynth.Curve(0.248f, 0.06f, 0.35f) < 0.2f * 0.9f);
    }

    [Fact]
    public void At_rest_the_reading_is_the_neutral_hold()
    {
        TiltSynth tilt = Shipped();
        Vector3 reading = tilt.Update(new InputMapDevices(), steerWithPointer: true, Frame);

        Assert.Equal(0f, reading.X, 1e-6f);
        Assert.Equal(TiltSynth.NeutralForward, reading.Z, 1e-6f);
        // The reading has unit length like gravity at rest, so with X at 0 the size of Y follows
        // from Z.
        Assert.Equal(1f, reading.Length(), 1e-4f);
    }

    /// <summary>
    /// The ramp takes 0.3 s: 0.1 s gives (0.1 / 0.3)² = 0.11, 0.15 s gives 0.25, and anything from
    /// 0.3 s on stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.11f)]
    [InlineData(0.15f, 0.25f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.6f, 1f)]
    public void A_held_key_comes_in_as_the_square_of_the_time_held_and_is_gone_soon_after_release(float seconds, float stick)
    {
        TiltSynth tilt = Shipped();
        var devices = new InputMapDevices();
        devices.SetKey(Key.D, true);
        // The small margin keeps rounding in the summed time from adding one step too many.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.01f)
        {
            tilt.Update(devices, false, 0.01f);
        }
        Assert.Equal(stick, KeyStick(tilt), 0.03f);

        devices.SetKey(Key.D, false);
        // Nine steps make 0.09 s, in which even a full stick must have fallen to zero.
        for (int i = 0; i < 9; i++)
        {
            tilt.Update(devices, false, 0.01f);
        }
        Assert.Equal(0f, KeyStick(tilt), 1e-4f);
    }

    [Fact]
    public void Reversing_goes_through_the_centre_and_ramps_again()
    {
        TiltSynth tilt = Shipped();
        var devices = new InputMapDevices();
        devices.SetKey(Key.D, true);
        // Half a second is beyond the 0.3 s ramp, so the reversal starts from full right.
        tilt.Update(devices, false, 0.5f);
        devices.SetKey(Key.D, false);
        devices.SetKey(Key.A, true);

        tilt.Update(devices, false, 0.03f);

        // A fresh ramp of 0.03 s gives (0.03 / 0.3)² = 0.01 to the left. A positive value would
        // mean the old direction was still fading out.
        Assert.InRange(KeyStick(tilt), -0.02f, 0f);
    }

    /// <summary>The keys' part of the stick, before the curve.</summary>
    private static float KeyStick(TiltSynth tilt) => tilt.KeysStick.X;

    private static InputMapDevices LockedPointer() => new() { PointerLocked = true, ScreenSize = new Vector2(1280f, 720f) };

    private static Vector3 Move(TiltSynth tilt, InputMapDevices devices, float x, float y)
    {
        devices.PointerDelta = new Vector2(x, y);
        Vector3 reading = tilt.Update(devices, true, Frame);
        // The delta belongs to one frame only. Left in place, it would push the stick again on the
        // next Update.
        devices.PointerDelta = Vector2.Zero;
        return reading;
    }

    [Fact]
    public void The_locked_pointer_moves_a_stick_that_stays_where_it_is_left_and_a_free_pointer_does_not_steer()
    {
        TiltSynth tilt = Shipped();
        InputMapDevices devices = LockedPointer();
        Vector3 moved = Move(tilt, devices, 30f, -20f);

        // Right and up: yaw right, and the nose lifts (the reading leans less far forward).
        Assert.True(moved.X > 0f);
        Assert.True(moved.Z > TiltSynth.NeutralForward);
        var readings = new List<Vector3>();
        // Two seconds without motion: with the shipped settings the stick must not drift, so the
        // readings are compared exactly.
        for (int i = 0; i < 120; i++)
        {
            readings.Add(tilt.Update(devices, true, Frame));
        }
        Assert.All(readings, r => Assert.Equal(moved, r));

        devices.PointerDelta = new Vector2(200f, 0f);
        Assert.Equal(0f, tilt.Update(devices, steerWithPointer: false, Frame).X);
        devices.PointerLocked = false;
        Assert.Equal(0f, tilt.Update(devices, steerWithPointer: true, Frame).X);
        devices.PointerLocked = true;
        devices.PointerDelta = Vector2.Zero;
        // Read without another Update, so the zero comes from the two updates that refused the
        // pointer. The earlier deflection does not come back when the pointer is locked again.
        Assert.Equal(Vector2.Zero, tilt.PointerStick);
    }

    [Fact]
    public void The_stick_stops_at_its_rim_and_turns_back_from_there_at_once()
    {
        TiltSynth tilt = Shipped();
        InputMapDevices devices = LockedPointer();
        Move(tilt, devices, 2000f, 2000f);
        // The limit is on the length, not on each axis: a push into the corner ends on a circle of
        // radius 1.
        Assert.Equal(1f, tilt.PointerStick.Length(), 1e-4f);

        // Pushing on past the rim is not stored up: the first move back steers less at once.
        Move(tilt, devices, 3000f, 0f);
        float full = tilt.Stick.X;
        Move(tilt, devices, -40f, 0f);
        Assert.True(tilt.Stick.X < full - 0.1f, $"{tilt.Stick.X} after {full}");
    }

    [Fact]
    public void A_round_dead_zone_lets_the_ship_fly_straight_and_the_turn_grows_from_nothing_beyond_it()
    {
        TiltSynth tilt = Shipped();
        InputMapDevices devices = LockedPointer();
        // The pixels from centre to rim, as a share of the window height of 720 set in
        // LockedPointer. Multiplying by a fraction gives the push that reaches that part of the
        // rim.
        float travel = tilt.Settings.PointerTravel * 720f;
        float deadZone = tilt.Settings.PointerDeadZone;

        // Both parts at 0.7 give a length of 0.99 of the dead zone, just inside it.
        Move(tilt, devices, travel * deadZone * 0.7f, -travel * deadZone * 0.7f);
        Assert.Equal(Vector2.Zero, tilt.Stick);
        Assert.False(tilt.PointerSteers);

        // Adds to the earlier push, giving 1.2 by 0.7, a length of about 1.39 dead zones. The
        // output must start near zero there, not jump to the raw deflection.
        Move(tilt, devices, travel * deadZone * 0.5f, 0f);
        Assert.True(tilt.PointerSteers);
        Assert.InRange(tilt.Stick.Length(), 1e-4f, 0.02f);

        // The same push steers as hard along a diagonal as straight across.
        tilt.Recentre();
        Move(tilt, devices, travel * 0.4f, 0f);
        float straight = tilt.Stick.Length();
        tilt.Recentre();
        // Splitting the push by the root of a half keeps its length at 0.4. Shaping each axis
        // separately would make the diagonal weaker than the straight push.
        Move(tilt, devices, travel * 0.4f * MathF.Sqrt(0.5f), travel * 0.4f * MathF.Sqrt(0.5f));
        Assert.Equal(straight, tilt.Stick.Length(), 1e-4f);
    }

    [Fact]
    public void A_return_time_in_the_map_makes_the_stick_drift_back_to_centre()
    {
        InputMapConfig config = InputMapConfig.Parse("""{ "format": 1, "tilt": { "pointerReturn": 0.5 } }""", "map.json");
        TiltSynth tilt = new InputMap(config).Tilt;
        InputMapDevices devices = LockedPointer();
        Move(tilt, devices, 60f, 0f);
        float start = tilt.PointerStick.X;
        for (int i = 0; i < 30; i++)
        {
            tilt.Update(devices, true, Frame);
        }
        // Thirty frames of 1/60 s make 0.5 s, exactly one return time, which leaves e⁻¹ or about
        // 37% of the start. The setting is thus a time constant, not the time taken to reach the
        // centre.
        Assert.Equal(start * MathF.Exp(-1f), tilt.PointerStick.X, 0.01f);
    }

    [Fact]
    public void While_keys_or_the_pad_steer_the_mouse_stick_is_frozen_and_counts_again_once_they_rest()
    {
        TiltSynth tilt = Shipped();
        InputMapDevices devices = LockedPointer();
        devices.PadConnected = true;
        Move(tilt, devices, 60f, 0f);
        Vector2 parked = tilt.Stick;
        Assert.True(parked.X > 0.2f);

        devices.SetKey(Key.A, true);
        for (int i = 0; i < 30; i++)
        {
            // The mouse keeps moving while A is held, and none of it may reach the parked stick,
            // which is compared exactly further down.
            Move(tilt, devices, 25f, 10f);
        }
        Assert.Equal(-1f, tilt.Stick.X, 1e-4f);
        Assert.False(tilt.PointerSteers, "the marker hides while the keys steer");
        devices.SetKey(Key.A, false);
        // One long update is enough to run the key's release down to zero, so only the parked
        // pointer stick is left.
        tilt.Update(devices, true, 0.2f);
        Assert.Equal(parked, tilt.Stick);

        // A pad drifting a little on the desk leaves the mouse in charge.
        devices.SetPadAxis(PadAxis.LeftX, 0.12f);
        Move(tilt, devices, 0f, 0f);
        Assert.True(tilt.PointerSteers);
        // The small drift may add a little to the pointer's part but must neither replace nor
        // freeze it.
        Assert.InRange(tilt.Stick.X, parked.X, parked.X + 0.1f);

        devices.SetPadAxis(PadAxis.LeftX, 0f);
        devices.SetPadAxis(PadAxis.LeftY, -0.8f);
        Move(tilt, devices, -300f, 0f);
        // Exactly zero although the pointer is parked to the right: a pad in charge replaces the
        // pointer's part instead of adding to it.
        Assert.Equal(0f, tilt.Stick.X);
        Assert.True(tilt.Stick.Y > 0.5f);
        devices.SetPadAxis(PadAxis.LeftY, 0f);
        tilt.Update(devices, true, Frame);
        // The pad has no release ramp, so a single ordinary frame is enough to hand steering back.
        Assert.Equal(parked, tilt.Stick);
    }

    [Fact]
    public void Sensitivity_scales_and_invert_flips_only_the_pitch()
    {
        TiltSynth tilt = Shipped();
        var devices = new InputMapDevices { PadConnected = true };
        devices.SetPadAxis(PadAxis.LeftX, 0.5f);
        devices.SetPadAxis(PadAxis.LeftY, -0.5f);
        Vector2 normal = Stick(tilt, devices);

        tilt.Sensitivity = 2f;
        // Exactly double the shaped stick. The curve is not a straight line, so a factor applied
        // to its input would not give this.
        Assert.Equal(normal * 2f, Stick(tilt, devices));
        tilt.Sensitivity = 1f;
        tilt.Invert = true;
        Assert.Equal(new Vector2(normal.X, -normal.Y), Stick(tilt, devices));
        Assert.True(normal.Y > 0f, "stick up should lift the nose");
    }

    private static Vector2 Stick(TiltSynth tilt, InputMapDevices devices)
    {
        // Pointer steering is off, so the pad alone decides the stick, and it settles within this
        // one update.
        tilt.Update(devices, false, Frame);
        return tilt.Stick;
    }
}
