/*
 * Checks the flight screen's counter text and the opening of the exit against a FlightRig, which
 * supplies the ship, its enemies and the doorway. Each test sets the ship's mode or level before
 * Start and then steps the rig, because the counter and the doorway show a change after a step has
 * run.
 */
using Tiltstrike.Game.Tests.Support;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class TargetsTests
{
    [Theory]
    [InlineData(true, 2, "Kills : 0")]
    [InlineData(false, 3, "Targets Left : 3")]
    [InlineData(false, 0, "Targets Left : 0")]
    public void The_counter_shows_kills_in_endless_mode_and_targets_left_in_a_campaign(bool endless, int enemies, string shown)
    {
        using var rig = new FlightRig(enemies);
        rig.Ship.InfiniteMode = endless;

        rig.Start().Run(1);

        Assert.Equal(shown, rig.Ship.canons!.text);
    }

    [Fact]
    public void The_counters_follow_kills_and_targets_that_go()
    {
        using var campaign = new FlightRig(3);
        campaign.Start().Run(1);
        // A target switched off and a target removed both leave the count, so three become one.
        campaign.Enemies[0].Active = false;
        campaign.Enemies[1].Remove();
        campaign.Run(2);
        Assert.Equal("Targets Left : 1", campaign.Ship.canons!.text);

        using var endless = new FlightRig(1);
        endless.Ship.InfiniteMode = true;
        endless.Start().Run(1);
        endless.Ship.Kills = 4;
        endless.Run(1);
        Assert.Equal("Kills : 4", endless.Ship.canons!.text);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Once_the_last_target_is_gone_the_way_out_opens_on_every_step(int level, bool messageShown)
    {
        using var rig = new FlightRig(2);
        rig.Ship.Currentlvl = level;
        rig.Start().Run(5);
        Assert.False(rig.Doorway.Active);
        Assert.False(rig.FinishText.Enabled);

        rig.Enemies[0].Remove();
        rig.Run(2);
        Assert.False(rig.Doorway.Active, "one target is still there");

        rig.Enemies[1].Remove();
        rig.Run(2);
        Assert.True(rig.Doorway.Active);
        Assert.Equal(messageShown, rig.FinishText.Enabled);

        // Undoing both by hand and stepping once shows that the opening is applied again on each
        // step while no target remains. At level 0 the doorway opens too, but the message stays
        // off.
        rig.Doorway.Active = false;
        rig.FinishText.Enabled = false;
        rig.Run(1);
        Assert.True(rig.Doorway.Active);
        Assert.Equal(messageShown, rig.FinishText.Enabled);
    }
}
