/*
 * Plays one script through the shipped hangar and checks the preferences in its report: the ship
 * is owned and selected, the ship count is up by one and an unvisited ship is still locked.
 */
using System.Text.Json;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;

namespace Tiltstrike.Game.Tests.Hangar;

/// <summary>The hangar played by a script as a person would: the shipped advert timeline, the buttons clicked by pointer.</summary>
public class HangarScriptTests
{
    [Fact]
    public void A_scripted_visit_unlocks_the_ship_at_position_1_with_a_video_and_selects_it()
    {
        using var run = new ScriptedRun("hangar-unlock.txt", scene: SceneContract.HangarScene);
        // Set before Run, since the unlock rule reads it; without a high enough value "Buy" could
        // stay closed and the script's click would fail.
        run.Engine.Preferences.SetInt(PrefKeys.lvl, 3);

        JsonElement report = run.Run().Report();

        Assert.Equal(JsonValueKind.Null, report.GetProperty("script").GetProperty("failed").ValueKind);
        JsonElement prefs = report.GetProperty("prefs");
        // The full stop at the end, with nothing after it, marks an owned ship, while Corsair's
        // final "0" marks a locked one.
        Assert.Equal("12.155.310.", prefs.GetProperty("Vesper").GetString());
        Assert.Equal(2, prefs.GetProperty(PrefKeys.IC).GetInt32());
        Assert.Equal("Vesper", prefs.GetProperty(PrefKeys.ActiveShip).GetString());
        Assert.Equal("21.132.264.0", prefs.GetProperty("Corsair").GetString());
    }
}
