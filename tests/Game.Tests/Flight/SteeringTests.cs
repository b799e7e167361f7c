/*
 * Feeds tilt readings to the rig's input and checks how the ship's nose and turn rates answer.
 * Tilts are given as offsets from FlightRig.Neutral: X turns the nose sideways and Z turns it up
 * or down. The tests start the rig, set the reading, run for a time long enough to show the
 * effect, and then read the ship's transform or its Steering.
 */
using System.Numerics;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class SteeringTests : IDisposable
{
    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.4f, -0.3f, 0.1f)]
    [InlineData(-0.7f, 0.6f, -0.2f)]
    public void The_neutral_tilt_flies_straight_whatever_the_device_read_at_start(float x, float y, float z)
    {
        _rig.Engine.Input.Acceleration = new Vector3(x, y, z);
        _rig.Start();
        // The offset on Y must not steer; only X and Z do in these tests.
        _rig.Engine.Input.Acceleration = FlightRig.Neutral + new Vector3(0f, 0.37f, 0f);

        _rig.RunSeconds(2f);

        Assert.True(Spatial.Angle(Spatial.Forward, _rig.ShipTransform.Forward) < 1e-3f, $"heading {_rig.ShipTransform.Forward}");
        Assert.True(_rig.ShipTransform.Position.Z > 10f, "the ship flies on along its nose");
    }

    [Theory]
    [InlineData(0.3f, 0f, 1, 0)]
    [InlineData(-0.3f, 0f, -1, 0)]
    [InlineData(0f, 0.3f, 0, 1)]
    [InlineData(0f, -0.3f, 0, -1)]
    public void Tilting_turns_the_nose_toward_the_tilt(float sideways, float forward, int right, int up)
    {
        _rig.Start();
        _rig.Engine.Input.Acceleration = FlightRig.Neutral + new Vector3(sideways, 0f, forward);

        _rig.RunSeconds(1f);

        Vector3 nose = _rig.ShipTransform.Forward;
        // The small band turns rounding noise into 0, since Sign would otherwise report it as a
        // turn on the axis that was not tilted.
        Assert.Equal(right, MathF.Abs(nose.X) < 1e-3f ? 0 : MathF.Sign(nose.X));
        Assert.Equal(up, MathF.Abs(nose.Y) < 1e-3f ? 0 : MathF.Sign(nose.Y));
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void Boost_settles_the_turn_rates_at_k_over_1_plus_k_and_they_climb_back_after(float step)
    {
        // The clock's fixed step and the step given to RunSeconds must agree, as the expected rate
        // is worked out from it.
        _rig.Engine.Clock.FixedStep = step;
        _rig.Start();
        _rig.Engine.Input.Acceleration = FlightRig.Neutral + new Vector3(0.5f, 0f, 0.2f);
        // The settled share s satisfies s = k(1 - s). With a step of 0.02, k is 0.3 and s is 0.3 /
        // 1.3, about 0.231, so a rate of 5 drops to about 1.15; with 0.01 it drops to about 0.65.
        float k = 15f * step;
        float settled = k / (1f + k);

        _rig.RunSeconds(1f, step);
        // Full rates are ten times the tilt, with the sign turned round for Y: 0.5 gives 5 and 0.2
        // gives -2.
        Assert.Equal(5f, _rig.Ship.Steering.xIn, 1e-3f);
        Assert.Equal(-2f, _rig.Ship.Steering.yIn, 1e-3f);

        _rig.Ship.ApplyBoost(true);
        _rig.RunSeconds(0.5f, step);
        Assert.Equal(5f * settled, _rig.Ship.Steering.xIn, 1e-3f);
        Assert.Equal(-2f * settled, _rig.Ship.Steering.yIn, 1e-3f);

        _rig.Ship.ApplyBoost(false);
        _rig.RunSeconds(1f, step);
        Assert.Equal(5f, _rig.Ship.Steering.xIn, 1e-3f);
        Assert.Equal(-2f, _rig.Ship.Steering.yIn, 1e-3f);
    }
}
