/*
 * Exercises the sideways dodge through the button and the horizontal axis. Hold sets both and
 * nothing releases them, so later frames in a test run with the dodge still requested. Results are
 * read from the dodge timer, from the body's velocity along the ship's right axis and from the
 * tilt of the model.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class DodgeTests : IDisposable
{
    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private void Hold(float horizontal)
    {
        _rig.Engine.Input.SetButton(FlightNames.Dodge, true);
        _rig.Engine.Input.SetAxis(FlightNames.Horizontal, horizontal);
    }

    /// <summary>
    /// Measured against the ship's own right axis, so forward speed does not count and the sign
    /// tells the side: positive is right.
    /// </summary>
    private float Sideways => Vector3.Dot(_rig.Body.Velocity, _rig.ShipTransform.Right);

    /// <summary>
    /// A reading must be exactly 1 or -1 to dodge; 0.9 and -0.99 do nothing.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1)]
    [InlineData(1f, 1)]
    [InlineData(0.9f, 0)]
    [InlineData(-0.99f, 0)]
    [InlineData(0f, 0)]
    public void Shift_dodges_only_to_a_full_side_reading(float horizontal, int side)
    {
        _rig.Start();
        Hold(horizontal);

        _rig.Run(1);

        Assert.Equal(side != 0, _rig.Ship.Dodge.dodgeTimer > 0f);
        if (side == 0)
        {
            Assert.Equal(0f, Sideways, 1e-5f);
            return;
        }
        Assert.Equal(side, MathF.Sign(Sideways));
        // Runs on into the roll, where the model has tilted far enough for its up axis to show a
        // side and the ship must still be sliding.
        _rig.Run(25);
        // The model rolls toward the side the ship slides to: its up axis leans that way.
        Assert.Equal(side, MathF.Sign(_rig.Ship.graphic!.Up.X));
        Assert.Equal(side, MathF.Sign(Sideways));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(0.5f, 0.25f)]
    public void Holding_shift_dodges_again_only_after_the_roll_and_the_cooldown(float dodgeTime, float dodgeCooldown)
    {
        _rig.Ship.dodgeTime = dodgeTime;
        _rig.Ship.dodgeCooldown = dodgeCooldown;
        _rig.Start();
        Hold(1f);
        var starts = new List<float>();
        float before = 0f;

        for (int frame = 0; frame < 300; frame++)
        {
            _rig.Run(1);
            // The timer counts down during a roll, so a rise since the last frame marks the start
            // of a new dodge.
            if (_rig.Ship.Dodge.dodgeTimer > before)
            {
                starts.Add(_rig.Engine.Clock.Time);
            }
            before = _rig.Ship.Dodge.dodgeTimer;
        }

        Assert.True(starts.Count >= 2, $"dodges started at {string.Join(", ", starts)}");
        for (int i = 1; i < starts.Count; i++)
        {
            // The gap between starts is roll plus cooldown, for example 0.5 + 1.5 = 2 seconds. A
            // start may come up to three steps late, because timers are checked in whole steps,
            // but practically not early.
            Assert.InRange(starts[i] - starts[i - 1], dodgeTime + dodgeCooldown - 1e-3f, dodgeTime + dodgeCooldown + 3 * Arena.Step);
        }
    }

    [Fact]
    public void No_turning_while_the_roll_lasts()
    {
        _rig.Start();
        // The tilt stays applied for the whole test, so the heading is held by the roll and not by
        // missing input, and it must change later without a new command.
        _rig.Engine.Input.Acceleration = FlightRig.Neutral + new Vector3(0.5f, 0f, 0f);
        Hold(1f);
        _rig.Run(1);
        Vector3 heading = _rig.ShipTransform.Forward;

        _rig.RunSeconds(0.5f);

        Assert.True(_rig.Ship.Dodge.dodgeTimer > 0f);
        Assert.True(Spatial.Angle(heading, _rig.ShipTransform.Forward) < 1e-3f, $"turned to {_rig.ShipTransform.Forward}");
        _rig.RunSeconds(1f);
        Assert.True(Spatial.Angle(heading, _rig.ShipTransform.Forward) > 1f, "steering comes back once the roll is over");
    }
}
