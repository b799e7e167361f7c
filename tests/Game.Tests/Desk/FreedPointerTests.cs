using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Hangar;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>
/// The pointer freed when a ship is lost: the window leaves it in the middle, where the failure panel has
/// CONTINUE; it is moved where it lights up no control, until the player moves it.
/// </summary>
public sealed class FreedPointerTests : IDisposable
{
    private static readonly Vector2 s_middle = new(640f, 360f);

    private readonly Support.Desk _desk = new();

    public void Dispose() => _desk.Dispose();

    private HudButton Revive => _desk.Engine.Scenes.Find("Revive")!.Get<HudButton>()!;

    /// <summary>Stage1 flown with the pointer captured, in the middle as the window keeps it, until the clock runs out.</summary>
    private void LoseWithPointerInTheMiddle(bool fireHeld)
    {
        _desk.Open("Stage1");
        Assert.True(_desk.Captured);
        _desk.Devices.PointerPosition = s_middle;
        // CONTINUE shows once a video is ready.
        for (int i = 0; i < 100 && !Adverts.Of(_desk.Engine).IsReady(HangarNames.RewardedPlacement); i++)
        {
            _desk.Run(0.1f);
        }
        _desk.Devices.SetMouseButton(MouseButton.Left, fireHeld);
        _desk.Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<ShipController>()!._time = 0.2f;
        _desk.Run(0.6f);
        Assert.True(_desk.Engine.Scenes.Find(HangarNames.Pfl) is { Active: true });
        Assert.False(_desk.Captured);
    }

    [Fact]
    public void A_freed_pointer_lights_up_no_control_and_the_focus_stays_on_the_main_action()
    {
        LoseWithPointerInTheMiddle(fireHeld: false);

        Assert.Null(_desk.Hud.ControlAt(_desk.Devices.PointerPosition));
        Assert.False(Revive.IsHovered);
        Assert.Equal("Replay", _desk.Focus);
        // Near the middle still, where the player looks for it.
        Assert.InRange(Vector2.Distance(_desk.Devices.PointerPosition, s_middle), 0f, 120f);
    }

    [Fact]
    public void Once_the_player_moves_it_the_pointer_goes_where_it_is_moved()
    {
        LoseWithPointerInTheMiddle(fireHeld: false);

        _desk.MoveMouse(s_middle);
        _desk.Run(0.1f);

        Assert.Equal(s_middle, _desk.Devices.PointerPosition);
        Assert.True(Revive.IsHovered);
        Assert.Equal("Revive", _desk.Focus);
    }

    [Fact]
    public void Fire_held_through_the_loss_and_let_go_on_the_panel_presses_nothing()
    {
        LoseWithPointerInTheMiddle(fireHeld: true);

        _desk.Devices.SetMouseButton(MouseButton.Left, false);
        _desk.Run(0.3f);

        Assert.True(_desk.Engine.Scenes.Find(HangarNames.Pfl) is { Active: true });
        Assert.Null(Adverts.Of(_desk.Engine).Playing);
        Assert.Empty(Adverts.Of(_desk.Engine).InterstitialRequests);
    }
}
