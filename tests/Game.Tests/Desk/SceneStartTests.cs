using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>A key that started a level, or one pressed as the level appears, does nothing in it until it is let go.</summary>
public sealed class SceneStartTests : IDisposable
{
    private readonly Support.Desk _desk = new();

    public void Dispose() => _desk.Dispose();

    private uihandle Overlay => _desk.Engine.Scenes.Find(SceneContract.Overlay)!.Get<uihandle>()!;

    [Theory]
    // Space presses FLY MISSION and is still down as Stage1 appears behind the loading screen.
    [InlineData("held from the campaign", 0, false)]
    // Space goes down on the level's first frame: it was meant for the screen before.
    [InlineData("pressed on frame", 1, false)]
    // Later presses are the player's, in flight: they fire, never press the pause button.
    [InlineData("pressed on frame", 2, true)]
    [InlineData("pressed on frame", 3, true)]
    public void Space_down_as_a_level_starts_never_pauses_and_fires_only_once_pressed_in_the_level(string how, int frame, bool fires)
    {
        _desk.Open(SceneContract.CampaignScreen);
        Assert.Equal("PLAY", _desk.Focus);
        if (frame == 0)
        {
            _desk.Devices.SetKey(Key.Space, true);
            for (int i = 0; i < 600 && _desk.Scene != "Stage1"; i++)
            {
                _desk.Run(Support.Desk.Frame);
            }
        }
        else
        {
            _desk.Engine.Scenes.Load("Stage1");
            // The load ends this frame; the next one is the level's first.
            _desk.Run(Support.Desk.Frame * frame);
            _desk.Devices.SetKey(Key.Space, true);
        }
        _desk.Run(0.5f);

        Assert.Equal("Stage1", _desk.Scene);
        Assert.False(Overlay.IsPaused, $"paused: {how} {frame}");
        Assert.Equal(fires, _desk.Engine.Input.IsButtonHeld(FlightNames.Fire3));

        _desk.Devices.SetKey(Key.Space, false);
        _desk.Run(0.1f);
        _desk.Devices.SetKey(Key.Space, true);
        _desk.Run(0.1f);
        Assert.True(_desk.Engine.Input.IsButtonHeld(FlightNames.Fire3));
        Assert.False(Overlay.IsPaused);
    }
}
