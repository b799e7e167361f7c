/*
 * Covers the chase camera's shake and its field of view under boost. Shakes arrive as messages to
 * the ship's object and are read back from the chase state or from the camera's local position.
 * The boost cases run the clock at two step lengths and compare with values worked out by hand.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class ChaseCameraTests : IDisposable
{
    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A shake replaces the current one when it is strictly larger, so 0.5 over 0.2 gives 0.5.
    /// Otherwise the two are added: 0.5 on 0.8 gives 1.3, and equal values of 0.5 give 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.5f, 0.5f)]
    [InlineData(0.8f, 0.5f, 1.3f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.4f, 0.1f, 0.5f)]
    public void A_larger_shake_replaces_a_smaller_one_and_others_add_up(float current, float sent, float expected)
    {
        _rig.Start();
        _rig.Ship.Chase.camShake = current;

        _rig.Ship.Object.Send(FlightNames.ApplyShake, sent);

        Assert.Equal(expected, _rig.Ship.Chase.camShake, 1e-6f);
    }

    [Fact]
    public void A_shake_jolts_the_camera_and_dies_away_after_its_length_in_seconds()
    {
        _rig.Start().RunSeconds(1f);
        Vector3 rest = _rig.Ship.cam!.Transform.LocalPosition;
        _rig.Ship.Object.Send(FlightNames.ApplyShake, 0.5f);

        _rig.Run(5);
        Assert.True(Vector3.Distance(rest, _rig.Ship.cam.Transform.LocalPosition) > 1e-3f, "the camera shakes");

        _rig.RunSeconds(0.5f);
        // camShake runs down in seconds, so five frames plus half a second outlast a shake of 0.5.
        Assert.True(_rig.Ship.Chase.camShake <= 0f);
        // What is left is the offset of the last step, at most one step's length on each axis.
        Assert.True(Vector3.Distance(rest, _rig.Ship.cam.Transform.LocalPosition) < 2f * Arena.Step, "and comes to rest");
    }

    /// <summary>
    /// The view closes dt of the remaining gap from 60 to 70 in each step, giving 60 + 10 * (1 - (1
    /// - dt)^steps). One step of 0.02 gives 60.2, and 50 steps give 66.3583, because 0.98^50 is
    /// about 0.3642.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 60.2f)]
    [InlineData(0.02f, 50, 66.3583f)]
    [InlineData(0.01f, 100, 66.3397f)]
    public void Boost_eases_the_field_of_view_toward_the_boost_value_by_dt_of_the_gap(float step, int steps, float expected)
    {
        _rig.Engine.Clock.FixedStep = step;
        _rig.Start();
        _rig.Ship.ApplyBoost(true);

        _rig.Run(steps, step);
        Assert.Equal(expected, _rig.Ship.cam!.fieldOfView, 1e-3f);

        _rig.Ship.ApplyBoost(false);
        _rig.Run(1, step);
        Assert.Equal(expected - (expected - 60f) * step, _rig.Ship.cam.fieldOfView, 1e-3f);
    }
}
