/*
 * Drives the HUD focus through simulated input on a headless engine and checks which control holds
 * it and what gets pressed. xUnit builds a new instance for each test, so the engine, the menu
 * canvas and the recorder are fresh every time and Dispose ends them. A test places its controls
 * with Control, runs one frame so that the HUD lays them out and picks a starting focus, then
 * sends presses with Tap and reads Focus or the recorder's calls.
 */
using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Tests.Ui;

/// <summary>The keyboard and pad focus: where it starts, how it moves, what it presses, and when it stands aside.</summary>
public sealed class HudFocusTests : IDisposable
{
    private readonly Engine _engine = HeadlessRig.Make();
    private readonly ActionRecorder _recorder;
    private readonly SceneObject _menu;

    public HudFocusTests()
    {
        _recorder = _engine.Object("Game").Attach<ActionRecorder>();
        _menu = _engine.Object("Menu");
        _menu.Attach<HudCanvas>();
    }

    public void Dispose() => _engine.Dispose();

    private HudSystem Hud => _engine.HudSystem;

    /// <summary>
    /// Zero anchors and pivot make x and y the control's top-left corner, with y growing downwards.
    /// A button is bound to call Named with its own name, so a press of A shows up in the recorder
    /// as "Named A"; other controls record nothing.
    /// </summary>
    private T Control<T>(string name, float x, float y, SceneObject? parent = null) where T : HudWidget, new()
    {
        SceneObject obj = _engine.Object(name, (parent ?? _menu).Transform);
        var rect = obj.Attach<HudRect>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.position = new Vector2(x, y);
        rect.size = new Vector2(100f, 40f);
        T control = obj.Attach<T>();
        if (control is HudButton button)
        {
            button.clicked.Add(new HudAction { target = _recorder.Object, operation = "Named", argument = name });
        }
        return control;
    }

    /// <summary>
    /// Holds the button for one frame and lets it go for another. The released frame is what makes
    /// a second tap of the same button, such as Up twice in a row, count as a new press.
    /// </summary>
    private void Tap(string button)
    {
        _engine.Input.SetButton(button, true);
        _engine.RunFrame(0.02f);
        _engine.Input.SetButton(button, false);
        _engine.RunFrame(0.02f);
    }

    private string? Focus => Hud.FocusedControl?.Object.Name;

    [Fact]
    public void Arrows_move_to_the_nearest_control_that_way_and_Tab_walks_the_reading_order_round()
    {
        // A grid:  A B
        //          C    D (lower and to the right)
        Control<HudButton>("A", 0f, 0f);
        Control<HudButton>("B", 200f, 0f);
        Control<HudButton>("C", 0f, 100f);
        Control<HudButton>("D", 300f, 150f);
        _engine.RunFrame(0.02f);
        Assert.Equal(["A", "B", "C", "D"], Hud.FocusOrder.Select(c => c.Object.Name));
        Assert.Equal("A", Focus);

        // Down from B (centre 250, 20) goes to D, 150 down and 100 across, rather than C, 100 down
        // but 200 across. The last Up starts on A, which has nothing above it, so the focus stays.
        string[] moves = [HudNavigation.Right, HudNavigation.Down, HudNavigation.Left, HudNavigation.Up, HudNavigation.Up];
        var visited = new List<string?>();
        foreach (string move in moves)
        {
            Tap(move);
            visited.Add(Focus);
        }
        Assert.Equal(["B", "D", "C", "A", "A"], visited);

        // Shift must be down during the tap: Next then steps back from A, the first control, round
        // to D, the last. Without Shift it steps on from D round to A.
        _engine.Input.SetKey(Key.LeftShift, true);
        Tap(HudNavigation.Next);
        Assert.Equal("D", Focus);
        _engine.Input.SetKey(Key.LeftShift, false);
        Tap(HudNavigation.Next);
        Assert.Equal("A", Focus);

        Tap(HudNavigation.Press);
        Assert.Equal(["Named A"], _recorder.Calls);
    }

    [Fact]
    public void Up_and_down_go_row_by_row_where_a_narrow_slider_sits_above_a_wider_button()
    {
        // The settings column:  Slider (narrow)
        //                       Button (wider, so its centre lies to the side)
        //                       Below
        Control<HudSlider>("Slider", 20f, 0f);
        // The button's centre is at x 90 and the sliders' at 70, but the rows are only 45 apart,
        // so the sideways offset must not make a move skip a row.
        Control<HudButton>("Button", 0f, 45f).Object.Get<HudRect>()!.size = new Vector2(180f, 40f);
        Control<HudSlider>("Below", 20f, 90f);
        _engine.RunFrame(0.02f);
        Assert.Equal("Slider", Focus);

        var visited = new List<string?>();
        foreach (string move in new[] { HudNavigation.Down, HudNavigation.Down, HudNavigation.Up, HudNavigation.Up })
        {
            Tap(move);
            visited.Add(Focus);
        }
        Assert.Equal(["Button", "Below", "Button", "Slider"], visited);
    }

    [Fact]
    public void Down_reaches_a_row_set_wide_to_both_sides_below_the_control()
    {
        // The campaign screen's foot:   Wide
        //                            Left    Right (a short step down, far to each side)
        Control<HudButton>("Wide", 150f, 0f);
        Control<HudButton>("Left", 20f, 50f);
        Control<HudButton>("Right", 280f, 50f);
        _engine.RunFrame(0.02f);

        // Left and Right are equally far away: their centres, at x 70 and 330, each lie 130 from
        // Wide's 200, and both are 50 down. The tie goes to Left.
        Tap(HudNavigation.Down);
        Assert.Equal("Left", Focus);
        Tap(HudNavigation.Up);
        Assert.Equal("Wide", Focus);
        // Nothing lies above Wide, so a further Up leaves the focus in place instead of clearing
        // it or wrapping round.
        Tap(HudNavigation.Up);
        Assert.Equal("Wide", Focus);
    }

    [Fact]
    public void The_focus_starts_on_the_panel_main_action_and_back_presses_its_back_control_once()
    {
        Control<HudButton>("Other", 0f, 0f);
        HudButton main = Control<HudButton>("Main", 0f, 100f);
        HudButton close = Control<HudButton>("Close", 0f, 200f);
        HudPanel panel = _menu.Attach<HudPanel>();
        // Without a main action the focus would be expected on Other, the first in reading order.
        // The panel is set up before the first frame because that frame chooses the starting
        // focus.
        panel.mainAction = main.Object;
        panel.back = close.Object;
        _engine.RunFrame(0.02f);
        Assert.Equal("Main", Focus);

        _engine.Input.SetBack(true);
        _engine.RunFrame(0.02f);
        // A back key the menu used is not seen again by game code in the same frame.
        Assert.False(_engine.Input.BackPressed);
        _engine.Input.SetBack(false);
        _engine.RunFrame(0.02f);

        // One entry for two frames: the press fires on the frame the back key goes down, and
        // letting it go adds nothing.
        Assert.Equal(["Named Close"], _recorder.Calls);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_a_disabled_button_is_passed_over()
    {
        HudSlider volume = Control<HudSlider>("Volume", 0f, 0f);
        volume.value = 0.5f;
        Control<HudButton>("Off", 0f, 100f).interactable = false;
        Control<HudButton>("On", 0f, 200f);
        _engine.RunFrame(0.02f);

        // The slider uses the key itself: one tap adds 0.05 to 0.5 and the focus stays. Down is
        // not taken by the slider, so it moves on, past Off at y 100 to On at y 200.
        Tap(HudNavigation.Right);
        Assert.Equal(0.55f, volume.value, 1e-5f);
        Tap(HudNavigation.Down);

        Assert.Equal("On", Focus);
    }

    [Fact]
    public void While_a_ship_flies_the_keys_are_the_ship_s_and_the_HUD_shows_no_focus()
    {
        Control<HudButton>("Pause", 0f, 0f);
        Component pilot = _engine.Object("Ship").Attach<ActionRecorder>();
        // The capture is asked for before the frame runs, and the lock is checked first, so that
        // the missing focus below is known to come from flying.
        _engine.Input.PointerCapture.Fly(pilot, wanted: true);
        _engine.RunFrame(0.02f);
        Assert.True(_engine.Input.PointerLocked);

        Tap(HudNavigation.Press);

        Assert.Null(Focus);
        Assert.Empty(_recorder.Calls);
    }
}
