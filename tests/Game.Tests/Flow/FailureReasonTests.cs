/*
 * Checks that the reason line chooses its text when the failure panel becomes active, from the
 * ship's armour at that moment.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Flow;

public class FailureReasonTests
{
    [Theory]
    [InlineData(0, 30f, true)]
    [InlineData(-3, 0f, true)]
    [InlineData(5, 0f, false)]
    public void The_failure_panel_says_whether_the_clock_or_the_armour_ran_out(int armour, float time, bool lost)
    {
        using var rig = new FlightRig();
        SceneObject panel = rig.Arena.Make("Failure");
        // The panel stays hidden through Start, so the reason is chosen after armour and time are
        // set. With armour -3 and time 0, the lost ship wins.
        panel.Active = false;
        SceneObject line = rig.Arena.Make("Reason", parent: panel);
        HudText text = line.Attach<HudText>();
        FailureReason reason = line.Attach<FailureReason>();
        rig.Start();
        rig.Ship.armour = armour;
        rig.Ship._time = time;

        panel.Active = true;

        Assert.Equal(lost ? reason.shipLostText : reason.timeUpText, text.text);
    }
}
