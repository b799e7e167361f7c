using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Hangar;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Packages.Analytics;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>
/// One click on CAMPAIGN leaves the lost level once, however long it is held against the frame (one frame
/// is what the window makes of a click shorter than a frame) and whether the mouse was already down when
/// the ship was lost: one level-quit event, one interstitial request.
/// </summary>
public sealed class OneClickOneActionTests
{
    public static TheoryData<float, int, bool> Presses => new()
    {
        { 1f / 240f, 1, false },
        { 1f / 60f, 1, false },
        { 1f / 60f, 6, false },
        { 1f / 8f, 1, false },
        { 1f / 8f, 3, false },
        { 1f / 60f, 1, true },
        { 1f / 8f, 1, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void One_click_on_CAMPAIGN_quits_the_level_once(float frame, int framesHeld, bool heldThroughTheLoss)
    {
        using var desk = new Support.Desk();
        desk.Open("Stage1");
        desk.Devices.SetMouseButton(MouseButton.Left, heldThroughTheLoss);
        desk.Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<ShipController>()!._time = 0.2f;
        desk.Run(0.6f, frame);
        Assert.True(desk.Engine.Scenes.Find(HangarNames.Pfl) is { Active: true });
        desk.Devices.SetMouseButton(MouseButton.Left, false);
        Vector2 campaign = desk.Engine.Scenes.Find("Abort")!.Get<Platform.Ui.HudButton>()!.ScreenRect.Centre;
        desk.MoveMouse(campaign);

        desk.Devices.SetMouseButton(MouseButton.Left, true);
        desk.Run(framesHeld * frame, frame);
        desk.Devices.SetMouseButton(MouseButton.Left, false);
        desk.Run(0.5f, frame);

        Assert.Equal(SceneContract.CampaignScreen, desk.Scene);
        var events = ((MemoryAnalyticsSink)GameAnalytics.Of(desk.Engine).Sink).Lines;
        Assert.Single(events, line => line.Contains("level_quit", StringComparison.Ordinal));
        Assert.Single(Adverts.Of(desk.Engine).InterstitialRequests);
    }
}
