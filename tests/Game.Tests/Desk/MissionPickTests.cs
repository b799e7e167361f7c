/*
 * Works the campaign screen by keys alone: Enter on a mission stores its scene name and moves the
 * focus to the play button, and a second Enter loads that scene.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>Picking a mission with the keys leaves it one Enter from flying.</summary>
public sealed class MissionPickTests : IDisposable
{
    private readonly Support.Desk _desk = new();

    public void Dispose() => _desk.Dispose();

    [Fact]
    public void A_mission_picked_with_Enter_hands_the_focus_to_FLY_MISSION_and_Enter_flies_it()
    {
        _desk.Engine.Preferences.SetInt(PrefKeys.lvl, 2);
        _desk.Open(SceneContract.CampaignScreen);
        _desk.Key(Key.Up);
        Assert.Equal("2", _desk.Focus);

        _desk.Key(Key.Enter);
        Assert.Equal("PLAY", _desk.Focus);
        Assert.Equal("Stage2", _desk.Engine.Preferences.GetString(PrefKeys.TLN));

        _desk.Key(Key.Enter);
        // Leaves time for the loading screen before the scene is read.
        _desk.Run(3f);
        Assert.Equal("Stage2", _desk.Scene);
    }
}
