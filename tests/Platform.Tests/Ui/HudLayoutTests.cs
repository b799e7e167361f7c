/*
 * Checks how the canvas turns window size, anchors, pivots, lists and fills into boxes in screen
 * pixels. Tests build widgets with the shared Widget helper, call the canvas's Layout directly
 * instead of running frames, and read the boxes from the images. Positions and sizes are in canvas
 * units, which the canvas scale turns into pixels. The last test guards the layout that the canvas
 * keeps between calls: after any one change it must match one worked out afresh.
 */
using System.Numerics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Tests.Ui;

public class HudLayoutTests
{
    [Theory]
    [InlineData(1280f, 720f, 1f, 1f)]
    [InlineData(1920f, 1080f, 1f, 1.5f)]
    [InlineData(3840f, 2160f, 1f, 3f)]
    [InlineData(2560f, 720f, 1f, 1f)]
    [InlineData(2560f, 720f, 0f, 2f)]
    // Halfway between width (x2) and height (x1) in log terms: the square root of two.
    [InlineData(2560f, 720f, 0.5f, 1.41421f)]
    public void The_canvas_scales_with_the_window(float width, float height, float matchHeight, float scale)
    {
        using Engine engine = HeadlessRig.Make();
        var canvas = engine.Object("HUD").Attach<HudCanvas>();
        canvas.matchHeight = matchHeight;

        // The scale is measured against 1280 x 720. With matchHeight 1 height alone counts (1080 /
        // 720 = 1.5), and with 0 width alone (2560 / 1280 = 2).
        Assert.Equal(scale, canvas.ScaleFor(new Vector2(width, height)), 1e-4f);
    }

    [Theory]
    // A smaller HUD always applies.
    [InlineData(1280f, 720f, 0f, 0.8f, 0.8f)]
    // The reference layout already fills the window: a larger HUD has no room to grow.
    [InlineData(1280f, 720f, 0f, 1.25f, 1f)]
    [InlineData(2560f, 1440f, 0f, 1.25f, 2f)]
    // A layout that holds 1024 x 576 grows up to that and no further.
    [InlineData(1280f, 720f, 1024f, 1.1f, 1.1f)]
    [InlineData(1280f, 720f, 1024f, 2f, 1.25f)]
    [InlineData(1920f, 1080f, 1024f, 2f, 1.875f)]
    public void A_larger_hud_grows_only_while_the_window_holds_the_layout(float width, float height, float minimumWidth, float sizeFactor, float scale)
    {
        using Engine engine = HeadlessRig.Make();
        var canvas = engine.Object("HUD").Attach<HudCanvas>();
        // The height follows from the width at 16:9, so 1024 gives 576, and a width of 0 sets no
        // minimum.
        canvas.minimumSize = new Vector2(minimumWidth, minimumWidth * 9f / 16f);

        // The size factor multiplies the window's scale up to the point where the minimum layout
        // still fits. At 1920 wide, 1.5 x 2 would be 3, but 1920 / 1024 = 1.875 is the cap. With
        // no minimum the plain scale is the cap, so 2 x 1.25 stays at 2.
        Assert.Equal(scale, canvas.ScaleFor(new Vector2(width, height), sizeFactor), 1e-4f);
    }

    [Fact]
    public void Rectangles_follow_their_anchors_pivot_and_size_at_the_canvas_scale()
    {
        using Engine engine = HeadlessRig.Make();
        // The window is one and a half times the reference size, so the boxes expected below are
        // canvas units times 1.5.
        engine.Input.ScreenSize = new Vector2(1920f, 1080f);
        SceneObject hud = engine.Object("HUD");
        var canvas = hud.Attach<HudCanvas>();
        // A bar 200 x 20 units, 10 units in from the top-left corner.
        SceneObject bar = Widget(engine, hud, "Bar", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(200f, 20f));
        // A strip across the whole bottom, 40 units tall, inset 16 units at each side.
        SceneObject strip = Widget(engine, hud, "Strip", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-32f, 40f));
        // A label centred in the bar, half its width.
        SceneObject label = Widget(engine, bar, "Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 10f));

        canvas.Layout();

        Assert.Equal(new HudBox(15f, 15f, 300f, 30f), bar.Get<HudImage>()!.ScreenRect);
        // The strip's width is 1280 - 32 = 1248 units, or 1872 pixels. It starts 16 units in, at
        // 24 pixels, and its top is at (720 - 40) x 1.5 = 1020.
        Assert.Equal(new HudBox(24f, 1020f, 1872f, 60f), strip.Get<HudImage>()!.ScreenRect);
        // The bar's centre is at 165, 30 in pixels; half the label's 150 x 15 to the left and up
        // gives 90, 22.5.
        Assert.Equal(new HudBox(90f, 22.5f, 150f, 15f), label.Get<HudImage>()!.ScreenRect);
    }

    [Fact]
    public void Setting_a_screen_position_puts_the_pivot_on_that_pixel()
    {
        using Engine engine = HeadlessRig.Make();
        engine.Input.ScreenSize = new Vector2(2560f, 1440f);
        SceneObject hud = engine.Object("HUD");
        var canvas = hud.Attach<HudCanvas>();
        SceneObject reticle = Widget(engine, hud, "Reticle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        canvas.Layout();

        // The position is in pixels, not canvas units. At scale 2 the reticle is 80 pixels wide
        // with its pivot in the middle, so its corner lands 40 pixels left of and above 700, 300.
        // The box moves at the next layout.
        reticle.Get<HudRect>()!.SetScreenPosition(new Vector2(700f, 300f));
        canvas.Layout();

        Assert.Equal(new HudBox(660f, 260f, 80f, 80f), reticle.Get<HudImage>()!.ScreenRect);
    }

    [Fact]
    public void A_vertical_list_stacks_its_active_children_from_the_top()
    {
        using Engine engine = HeadlessRig.Make();
        SceneObject hud = engine.Object("HUD");
        var canvas = hud.Attach<HudCanvas>();
        SceneObject list = Widget(engine, hud, "Board", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(100f, 50f), new Vector2(300f, 400f));
        var layout = list.Attach<HudVerticalList>();
        layout.spacing = 5f;
        layout.paddingTop = 10f;
        layout.paddingLeft = 8f;
        layout.paddingRight = 2f;
        // The rows give no width because the list sets it: 300 less paddings of 8 and 2 is 290.
        // Their own heights are kept.
        SceneObject first = Widget(engine, list, "Row 1", default, default, default, default, new Vector2(0f, 30f));
        SceneObject hidden = Widget(engine, list, "Row 2", default, default, default, default, new Vector2(0f, 30f));
        SceneObject third = Widget(engine, list, "Row 3", default, default, default, default, new Vector2(0f, 40f));
        hidden.Active = false;

        canvas.Layout();

        Assert.Equal(new HudBox(108f, 60f, 290f, 30f), first.Get<HudImage>()!.ScreenRect);
        // The third row starts at 60 + 30 + 5 = 95, straight after the first: an inactive row
        // takes neither height nor spacing, and its image is missing from the canvas's widgets.
        Assert.Equal(new HudBox(108f, 95f, 290f, 40f), third.Get<HudImage>()!.ScreenRect);
        Assert.DoesNotContain(hidden.Get<HudImage>(), canvas.Widgets);
    }

    [Fact]
    public void Horizontal_fill_shows_part_of_an_image_from_its_origin()
    {
        using Engine engine = HeadlessRig.Make();
        SceneObject hud = engine.Object("HUD");
        var canvas = hud.Attach<HudCanvas>();
        SceneObject bar = Widget(engine, hud, "Manabar", default, default, default, new Vector2(100f, 100f), new Vector2(200f, 10f));
        var image = bar.Get<HudImage>()!;
        image.fill = HudFill.Horizontal;
        image.fillFraction = 0.25f;
        canvas.Layout();

        Assert.Equal(new HudBox(100f, 100f, 50f, 10f), image.FilledRect);
        // The filled part follows fill settings without a new layout. A quarter of 200 is 50,
        // which from the right edge starts at 300 - 50 = 250.
        image.fillOrigin = HudFillOrigin.Right;
        Assert.Equal(new HudBox(250f, 100f, 50f, 10f), image.FilledRect);
        // A fraction above one is held at one, so the fill never runs past the image's full width.
        image.fillFraction = 3f;
        Assert.Equal(200f, image.FilledRect.Width);
    }

    /// <summary>
    /// These names are matched by the switch in the test below. "none" has no case on purpose, to
    /// cover an unchanged canvas; a new name needs its own case there, or it would test the same
    /// thing as "none".
    /// </summary>
    public static TheoryData<string> Changes => ["none", "panel moved", "child resized", "list spacing", "list row grown", "button off", "row hidden", "widget off", "row added", "window"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_layout_matches_a_fresh_one_after_any_change(string change)
    {
        using Engine engine = HeadlessRig.Make();
        SceneObject hud = engine.Object("HUD");
        var canvas = hud.Attach<HudCanvas>();
        SceneObject panel = Widget(engine, hud, "Panel", default, default, default, new Vector2(40f, 40f), new Vector2(300f, 300f));
        SceneObject child = Widget(engine, panel, "Child", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(50f, 20f));
        SceneObject board = Widget(engine, hud, "Board", default, default, default, new Vector2(400f, 40f), new Vector2(200f, 300f));
        var list = board.Attach<HudVerticalList>();
        SceneObject row1 = Widget(engine, board, "Row 1", default, default, default, default, new Vector2(0f, 30f));
        SceneObject row2 = Widget(engine, board, "Row 2", default, default, default, default, new Vector2(0f, 30f));
        SceneObject button = Widget(engine, hud, "Button", default, default, default, new Vector2(40f, 400f), new Vector2(120f, 40f));
        var press = button.Attach<HudButton>();
        // The label fills the button, so the "button off" change also covers how dimming reaches a
        // child widget.
        Widget(engine, button, "Label", default, new Vector2(1f, 1f), default, default, default);
        canvas.Layout();
        // The second layout runs with nothing changed, so the change below meets a canvas that
        // already has a layout to keep.
        canvas.Layout();

        switch (change)
        {
            case "panel moved": panel.Get<HudRect>()!.position += new Vector2(15f, -5f); break;
            case "child resized": child.Get<HudRect>()!.size = new Vector2(80f, 25f); break;
            case "list spacing": list.spacing = 12f; break;
            case "list row grown": row1.Get<HudRect>()!.size = new Vector2(0f, 60f); break;
            case "button off": press.interactable = false; break;
            case "row hidden": row1.Active = false; break;
            case "widget off": child.Get<HudImage>()!.Enabled = false; break;
            case "row added": Widget(engine, board, "Row 3", default, default, default, default, new Vector2(0f, 30f)); break;
            case "window": engine.Input.ScreenSize = new Vector2(1920f, 1080f); break;
        }
        canvas.Layout();
        // ToList takes the values now. A lazy query would be read after the fresh layout and would
        // compare that layout with itself.
        var kept = canvas.Widgets.Select(w => (w.Object.Name, w.ScreenRect, w.Dimmed)).ToList();
        // Telling the engine that the hierarchy changed makes the next layout start from nothing,
        // which gives the result to compare with.
        engine.HierarchyChanged();
        canvas.Layout();

        Assert.Equal(canvas.Widgets.Select(w => (w.Object.Name, w.ScreenRect, w.Dimmed)), kept);
        // Comparing the two layouts would miss an error common to both, so the row below the
        // changed one is also checked for an image that agrees with its rectangle.
        Assert.Equal(row2.Get<HudRect>()!.ScreenRect, row2.Get<HudImage>()!.ScreenRect);
    }

    /// <summary>
    /// Makes a child with a HudRect and a HudImage, the image being what puts it among the canvas's
    /// widgets. Where the anchors meet, size is the widget's own size; where they are apart, it is
    /// added to the stretch between them, so -32 insets and zero fills exactly. HudInteractionTests
    /// uses this helper too.
    /// </summary>
    internal static SceneObject Widget(Engine engine, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject obj = engine.Object(name, parent.Transform);
        var rect = obj.Attach<HudRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.position = position;
        rect.size = size;
        obj.Attach<HudImage>();
        return obj;
    }
}
