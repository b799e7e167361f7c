/*
 * Checks how the ship is lost, by damage or by the clock, and what a respawn gives back. The tests
 * set armour or time directly on the rig's ship, run whole frames, and count the "Fail" outcomes
 * the rig has recorded. The loss is noticed in a frame, not when the damage arrives, and it
 * disables the ship, so further frames must not add a second "Fail".
 */
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Packages.Analytics;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class ShipStatusTests : IDisposable
{
    /// <summary>An exact binary fraction, so clock sums compare exactly.</summary>
    private const float Frame = 0.25f;

    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Damage_has_no_floor_and_the_ship_is_lost_in_the_next_frame()
    {
        _rig.Ship.armour = 1;
        _rig.Start();

        _rig.Ship.Object.Send(SceneContract.ApplyDMG, 3);
        Assert.Equal(-2, _rig.Ship.armour);
        Assert.Equal(0, _rig.Outcomes.Count("Fail"));

        _rig.Run(1);
        Assert.Equal(1, _rig.Outcomes.Count("Fail"));
        Assert.False(_rig.Ship.Enabled);
        // The bar itself must have width, or an empty fill would prove nothing.
        Assert.True(_rig.Healthbar.ScreenRect.Width > 0f);
        Assert.Equal(0f, _rig.Healthbar.FilledRect.Width);
        Assert.Contains("level_fail", Assert.Single(((MemoryAnalyticsSink)GameAnalytics.Of(_rig.Engine).Sink).Lines));

        _rig.Run(5);
        Assert.Equal(1, _rig.Outcomes.Count("Fail"));
    }

    /// <summary>
    /// The ship is lost once the time left is zero or less. From 2.9 s, 11 frames of 0.25 s leave
    /// 0.15 s and the twelfth takes it below zero.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "0", 1)]
    [InlineData(0.4f, "0", 2)]
    [InlineData(2.9f, "2", 12)]
    public void The_clock_shows_whole_seconds_and_the_ship_is_lost_when_it_runs_out(float seconds, string shown, int framesToLive)
    {
        _rig.Start();
        _rig.Ship._time = seconds;

        _rig.Run(1, Frame);
        Assert.Equal(shown, _rig.TimeShown);

        int frames = 1;
        // The cap ends the loop if the ship is never lost, and the count below then fails.
        while (_rig.Outcomes.Count("Fail") == 0 && frames < 100)
        {
            _rig.Run(1, Frame);
            frames++;
        }
        Assert.Equal(framesToLive, frames);
        Assert.False(_rig.Ship.Enabled);
        _rig.Run(2, Frame);
        Assert.Equal(1, _rig.Outcomes.Count("Fail"));
    }

    /// <summary>
    /// Armour at or below zero becomes half the maximum, rounded down (15 gives 7); armour above
    /// zero is kept. A minute is added when 10 s or less remain after the first frame: 10.25 falls
    /// to 10 and becomes 70, but 10.5 falls to 10.25 and stays.
    /// </summary>
    [Theory]
    [InlineData(15, 0, 50f, 7, 49.75f)]
    [InlineData(7, -3, 50f, 3, 49.75f)]
    [InlineData(15, 5, 0.25f, 5, 60f)]
    [InlineData(15, 0, 8f, 7, 67.75f)]
    [InlineData(15, 0, 10.25f, 7, 70f)]
    [InlineData(15, 0, 10.5f, 7, 10.25f)]
    public void Respawn_gives_half_armour_to_a_wreck_and_a_minute_to_a_ship_nearly_out_of_time(
        int armourMax, int armour, float seconds, int armourAfter, float secondsAfter)
    {
        _rig.Ship.armourMax = armourMax;
        _rig.Start();
        _rig.Ship.armour = armour;
        _rig.Ship._time = seconds;
        _rig.Run(1, Frame);
        Assert.Equal(1, _rig.Outcomes.Count("Fail"));

        _rig.Ship.Object.Send(SceneContract.Respawn);

        Assert.Equal(armourAfter, _rig.Ship.armour);
        Assert.Equal(secondsAfter, _rig.Ship._time);
        Assert.True(_rig.Ship.Enabled);
        _rig.Run(1, Frame);
        Assert.Equal(secondsAfter - Frame, _rig.Ship._time);
        Assert.Equal(1, _rig.Outcomes.Count("Fail"));
    }
}
