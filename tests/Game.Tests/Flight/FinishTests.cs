/*
 * Covers what completes a level and what completing it stores. The ship is parked outside a
 * 20-unit finish box, and tests either move it into the box by hand or call FinalWin directly.
 * Outcomes, the log, the stored level and the active scene then show whether the win led to the
 * next level or to the credits.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class FinishTests : IDisposable
{
    private static readonly Vector3 Outside = new(0f, 0f, -60f);

    private readonly FlightRig _rig = new(enemies: 0);

    public FinishTests()
    {
        // A parked ship: it moves only when a test moves it.
        _rig.Ship.forwardSpeed = 0f;
        _rig.ShipTransform.Position = Outside;
        _rig.Arena.Box("Exit", Vector3.Zero, new Vector3(20f, 20f, 20f), SceneContract.FinishTag, trigger: true);
    }

    public void Dispose() => _rig.Dispose();

    private int Successes => _rig.Outcomes.Count("Success");

    [Fact]
    public void Holding_in_the_finish_zone_for_more_than_a_quarter_second_completes_the_level()
    {
        _rig.Ship.Currentlvl = 2;
        _rig.Start();
        _rig.ShipTransform.Position = Vector3.Zero;

        // Twelve frames fall just short of the quarter second and the thirteenth passes it, so
        // both sides of the limit are checked.
        _rig.Run(12);
        Assert.Equal(0, Successes);
        _rig.Run(1);

        Assert.Equal(1, Successes);
        Assert.True(_rig.Engine.Log.Contains(FlightNames.Won));
        // The stored value is the level now open, Currentlvl + 1, which is 3 after level 2.
        Assert.Equal(3, _rig.Engine.Preferences.GetInt(PrefKeys.lvl));
    }

    [Fact]
    public void Leaving_the_zone_starts_the_count_again()
    {
        _rig.Start();
        _rig.ShipTransform.Position = Vector3.Zero;
        _rig.Run(10);
        _rig.ShipTransform.Position = Outside;
        _rig.Run(1);
        _rig.ShipTransform.Position = Vector3.Zero;

        // Ten frames were spent inside earlier. If they still counted, the level would complete
        // during these twelve.
        _rig.Run(12);
        Assert.Equal(0, Successes);
        _rig.Run(1);
        Assert.Equal(1, Successes);
    }

    /// <summary>
    /// The stored value is the larger of the saved one and level + 1: level 3 with 2 saved gives 4,
    /// with 7 saved it stays 7. With nothing saved it is level + 1.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4)]
    [InlineData(3, 7, 7)]
    [InlineData(3, null, 4)]
    [InlineData(4, 4, 5)]
    public void Finishing_a_level_opens_the_next_and_never_closes_one(int level, int? saved, int stored)
    {
        if (saved is { } value)
        {
            _rig.Engine.Preferences.SetInt(PrefKeys.lvl, value);
        }
        _rig.Ship.Currentlvl = level;
        _rig.Start();

        _rig.Ship.FinalWin();

        Assert.Equal(stored, _rig.Engine.Preferences.GetInt(PrefKeys.lvl));
        Assert.Equal(1, Successes);
    }

    [Fact]
    public void Finishing_the_last_level_rolls_the_credits_instead()
    {
        _rig.Engine.Preferences.SetInt(PrefKeys.lvl, 5);
        _rig.Ship.Currentlvl = 5;
        _rig.Start();

        _rig.Ship.FinalWin();
        // The credits scene becomes active in the frame after the win, not inside the call.
        _rig.Run(1);

        Assert.Equal(SceneContract.CreditsScene, _rig.Engine.Scenes.Active!.Name);
        Assert.Equal(0, Successes);
        Assert.Equal(5, _rig.Engine.Preferences.GetInt(PrefKeys.lvl));
        Assert.False(_rig.Engine.Log.Contains(FlightNames.Won));
    }

    [Fact]
    public void Credits_that_fail_to_load_are_reported_once_and_the_won_level_does_not_turn_into_a_failure()
    {
        // Replaces the scene file with broken JSON before the win asks for it, so the load itself
        // fails.
        File.WriteAllText(Path.Combine(_rig.Engine.Scenes.AssetsFolder, "scenes", SceneContract.CreditsScene + ".json"), "{ \"objects\": [ broken");
        _rig.Ship.Currentlvl = 5;
        _rig.Ship._time = 3f;
        _rig.Start();
        _rig.ShipTransform.Position = Vector3.Zero;

        // Well past the clock's end, still inside the finish zone.
        _rig.Run(500);

        // One error in 500 frames shows that the load is not tried again while the ship stays in
        // the zone.
        Assert.Equal(1, _rig.Engine.Log.ErrorCount);
        Assert.Contains("Credits.json", _rig.Engine.Log.Lines.Single(l => l.Level == Platform.Diagnostics.LogLevel.Error).Text);
        Assert.Equal(0, _rig.Outcomes.Count("Fail"));
        // The clock began at 3 seconds and would have run out by now, so the win must have stopped
        // it.
        Assert.True(_rig.Ship._time > 0f);
        Assert.False(_rig.Engine.Scenes.IsLoadPending);
    }
}
