using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>The campaign screen's row of mission buttons, the bonus level's among them, sits in the middle of the window.</summary>
public class CampaignRowTests
{
    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(1024f, 576f, 1.25f)]
    [InlineData(1920f, 1080f, 1f)]
    public void The_row_of_missions_is_centred_whatever_it_holds(float width, float height, float hudSize)
    {
        using var desk = new Support.Desk();
        desk.Devices.ScreenSize = new System.Numerics.Vector2(width, height);
        desk.Hud.SizeFactor = hudSize;
        desk.Open("@CampaignScreen");

        HudBox first = desk.Engine.Scenes.Find("1")!.Get<HudButton>()!.ScreenRect;
        // The row is every button level with the first mission's.
        List<HudBox> row = desk.Hud.LayOut().SelectMany(canvas => canvas.Widgets).OfType<HudButton>()
            .Where(button => button.IsActiveAndEnabled && MathF.Abs(Middle(button.ScreenRect) - Middle(first)) < 1f)
            .Select(button => button.ScreenRect).ToList();
        Assert.Contains(row, box => box.Width > first.Width + 1f); // the bonus button, wider than a mission's

        float left = row.Min(box => box.X);
        float right = row.Max(box => box.Right);
        Assert.Equal(width * 0.5f, (left + right) * 0.5f, 1f);
    }

    private static float Middle(HudBox box) => box.Y + box.Height * 0.5f;
}
