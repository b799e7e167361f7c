/*
 * Opens each listed screen at HUD size 1.25, shows a panel over it if one is given, and checks the
 * rectangles that the HUD's layout yields. One test holds controls and texts against the window,
 * the other holds texts against framed images. Both gather the offenders' paths and rectangles
 * before asserting, so one failure names them all.
 */
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>
/// At the smallest supported window and the largest HUD size, every shipped screen stays on the window, and
/// no text runs across the edge of a framed box.
/// </summary>
public class HudSizeFitTests
{
    private const float LargestHudSize = 1.25f;

    /// <summary>A scene and the panel shown over it, by its path from a root object (none: the screen as it opens).</summary>
    public static TheoryData<string, string?> Screens => new()
    {
        { "@CampaignScreen", null },
        { "@CampaignScreen", "Settings/Panel" },
        { "@CampaignScreen", "Campaign/Briefing/Progress" },
        { "@CampaignScreen", "Campaign/Briefing/Ready" },
        { "@InventoryScreen", null },
        { "@InventoryScreen", "Confirm" },
        { "nLeaderBoard", null },
        { "Stage1", null },
        { "Stage1", "UI/Panels/Pause" },
        { "Stage1", "UI/Panels/Success" },
        { "Stage1", "UI/Panels/Pfl" },
        { "Stage1", "UI/Panels/GameOverPanel" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_and_text_lies_inside_the_window(string scene, string? panel)
    {
        using var desk = new Support.Desk();
        // Set before the scene opens, so the screen is laid out at this size from its first frame.
        desk.Hud.SizeFactor = LargestHudSize;
        desk.Open(scene);
        if (panel is not null)
        {
            Show(desk, panel);
            desk.Run(0.1f);
        }

        var window = new HudBox(0f, 0f, desk.Devices.ScreenSize.X, desk.Devices.ScreenSize.Y);
        var outside = new List<string>();
        foreach (HudCanvas canvas in desk.Hud.LayOut())
        {
            foreach (HudWidget widget in canvas.Widgets)
            {
                if (Shows(widget) && !Inside(widget.ScreenRect, window))
                {
                    outside.Add($"{widget.Object.Path} {widget.ScreenRect}");
                }
            }
        }

        Assert.Empty(outside);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_lies_across_the_edge_of_a_framed_box(string scene, string? panel)
    {
        using var desk = new Support.Desk();
        desk.Hud.SizeFactor = LargestHudSize;
        desk.Open(scene);
        if (panel is not null)
        {
            Show(desk, panel);
            desk.Run(0.1f);
        }

        var across = new List<string>();
        foreach (HudCanvas canvas in desk.Hud.LayOut())
        {
            List<HudWidget> shown = canvas.Widgets.Where(Shows).ToList();
            // Only an image whose edge colour is not fully transparent counts as a frame.
            foreach (HudImage frame in canvas.Widgets.OfType<HudImage>().Where(i => i.IsActiveAndEnabled && i.edgeColor.A > 0f))
            {
                // For a frame spanning X 100 to 300, a text at 150 to 250 is inside and one at 320
                // to 400 does not overlap, so both pass; one at 280 to 340 is caught.
                foreach (HudWidget text in shown.Where(w => w is HudText && w.ScreenRect.Overlaps(frame.ScreenRect) && !Inside(w.ScreenRect, frame.ScreenRect)))
                {
                    across.Add($"{text.Object.Path} {text.ScreenRect} across {frame.Object.Path} {frame.ScreenRect}");
                }
            }
        }

        Assert.Empty(across);
    }

    /// <summary>Activates the object at a path and every object above it.</summary>
    private static void Show(Support.Desk desk, string path)
    {
        // The ancestors are activated too, since an active object under an inactive one does not
        // show. A name that is not found throws, so a renamed panel cannot leave the test checking
        // the bare screen.
        string[] names = path.Split('/');
        SceneObject obj = desk.Engine.Scenes.Active!.RootObjects.FirstOrDefault(root => root.Name == names[0])
            ?? throw new InvalidOperationException("no root " + names[0]);
        obj.SetActive(true);
        foreach (string name in names.Skip(1))
        {
            obj = obj.FindChild(name) ?? throw new InvalidOperationException("no " + name + " in " + obj.Path);
            obj.SetActive(true);
        }
    }

    /// <summary>
    /// The "or"s join patterns, not conditions, so being active is asked of all four kinds. Empty
    /// texts are left out, as they draw nothing.
    /// </summary>
    private static bool Shows(HudWidget widget) =>
        widget.IsActiveAndEnabled && widget is HudButton or HudSlider or HudInputField or HudText { text.Length: > 0 };

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the layout: in a window 1280 wide, a
    /// right edge at 1280.4 passes and one at 1281 does not.
    /// </summary>
    private static bool Inside(HudBox box, HudBox window) =>
        box.X >= window.X - 0.5f && box.Y >= window.Y - 0.5f && box.Right <= window.Right + 0.5f && box.Bottom <= window.Bottom + 0.5f;
}
