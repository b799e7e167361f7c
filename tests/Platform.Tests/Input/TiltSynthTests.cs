using System.Numerics;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Tests.Input;

public class TiltSynthTests
{
    private const float Frame = 1f / 60f;

    private static TiltSynth Shipped() =>
        new InputMap(InputMapConfig.Load(Path.Combine(RepositoryRoot.Assets, InputMapConfig.FileName))).Tilt;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.06f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(2f, 1f)]
    public void The_curve_ignores_the_dead_zone_and_reaches_full_at_full(float input, float output) =>
        Assert.Equal(output, TiltSynth.Curve(input, 0.06f, 0.35f), 1e-5f);

    [Fact]
    public void The_curve_is_odd_rising_and_gentle_near_the_centre()
    {
        float before = 0f;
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
        Assert.Equal(1f, reading.Length(), 1e-4f);
    }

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
        for (float t = 0f; t < seconds - 1e-4f; t += 0.01f)
        {
            tilt.Update(devices, false, 0.01f);
        }
        Assert.Equal(stick, KeyStick(tilt), 0.03f);

        devices.SetKey(Key.D, false);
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
        tilt.Update(devices, false, 0.5f);
        devices.SetKey(Key.D, false);
        devices.SetKey(Key.A, true);

        tilt.Update(devices, false, 0.03f);

        Assert.InRange(KeyStick(tilt), -0.02f, 0f);
    }

    /// <summary>The keys' part of the stick, before the curve.</summary>
    private static float KeyStick(TiltSynth tilt) => tilt.KeysStick.X;

    [Fact]
    public void The_locked_pointer_pushes_a_stick_that_springs_back_and_a_free_pointer_does_not_steer()
    {
        TiltSynth tilt = Shipped();
        var devices = new InputMapDevices { PointerLocked = true, ScreenSize = new Vector2(1280f, 720f), PointerDelta = new Vector2(30f, -20f) };
        Vector3 moved = tilt.Update(devices, true, Frame);

        // Right and up: yaw right, and the nose lifts (the reading leans less far forward).
        Assert.True(moved.X > 0f);
        Assert.True(moved.Z > TiltSynth.NeutralForward);
        devices.PointerDelta = Vector2.Zero;
        Vector2 settled = Vector2.Zero;
        for (int i = 0; i < 60; i++)
        {
            tilt.Update(devices, true, Frame);
            settled = tilt.PointerStick;
        }
        Assert.True(settled.Length() < 0.01f);

        devices.PointerDelta = new Vector2(200f, 0f);
        Assert.Equal(0f, tilt.Update(devices, steerWithPointer: false, Frame).X);
        devices.PointerLocked = false;
        Assert.Equal(0f, tilt.Update(devices, steerWithPointer: true, Frame).X);
    }

    [Fact]
    public void Steady_pointer_motion_holds_a_steady_turn()
    {
        TiltSynth tilt = Shipped();
        var devices = new InputMapDevices { PointerLocked = true, PointerDelta = new Vector2(3f, 0f) };
        var readings = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            readings.Add(tilt.Update(devices, true, Frame).X);
        }

        Assert.Equal(readings[^1], readings[^30], 1e-3f);
        Assert.InRange(readings[^1], 0.1f, 0.9f);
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
        Assert.Equal(normal * 2f, Stick(tilt, devices));
        tilt.Sensitivity = 1f;
        tilt.Invert = true;
        Assert.Equal(new Vector2(normal.X, -normal.Y), Stick(tilt, devices));
        Assert.True(normal.Y > 0f, "stick up should lift the nose");
    }

    private static Vector2 Stick(TiltSynth tilt, InputMapDevices devices)
    {
        tilt.Update(devices, false, Frame);
        return tilt.Stick;
    }
}
