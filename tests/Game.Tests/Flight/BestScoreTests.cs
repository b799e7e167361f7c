/*
 * Kills the ship with a given score and checks whether that score reaches the stored preferences
 * and the score recorder. Preferences are filled before the rig starts, the kills are set after
 * it, and zero armour ends the run in the next frame.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class BestScoreTests
{
    private const string Player = "Ace=3f9c";

    /// <summary>
    /// A score counts when the mode is endless and it beats the saved best: 12 against 11 is stored
    /// and posted, a tie at 12 is not. Zero kills with no saved best leave the key absent.
    /// </summary>
    [Theory]
    [InlineData(true, 12, 12, 12, false)]
    [InlineData(true, 12, 11, 12, true)]
    [InlineData(true, 3, null, 3, true)]
    [InlineData(true, 0, null, null, false)]
    [InlineData(false, 12, 11, 11, false)]
    [InlineData(false, 12, null, null, false)]
    public void Only_a_new_endless_best_is_stored_and_posted(bool endless, int kills, int? savedBest, int? storedBest, bool posted)
    {
        using var rig = new FlightRig();
        if (savedBest is { } best)
        {
            rig.Engine.Preferences.SetInt(PrefKeys.Kills, best);
        }
        rig.Engine.Preferences.SetString(PrefKeys.player, Player);
        ScoreRecorder board = rig.Ship.Object.Attach<ScoreRecorder>();
        rig.Ship.InfiniteMode = endless;
        rig.Start();
        rig.Ship.Kills = kills;
        rig.Ship.armour = 0;

        rig.Run(1);

        Assert.Equal(1, rig.Outcomes.Count("Fail"));
        // Looks at the key itself, since a value read back could not tell a missing best from a
        // stored one.
        Assert.Equal(storedBest is not null, rig.Engine.Preferences.HasKey(PrefKeys.Kills));
        if (storedBest is { } stored)
        {
            Assert.Equal(stored, rig.Engine.Preferences.GetInt(PrefKeys.Kills));
        }
        Assert.Equal(posted ? [(Player, kills)] : [], board.Posted);
    }
}
