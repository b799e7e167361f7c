/*
 * Exercises HUD buttons, sliders and panels from input through to the operations they call. HUD
 * actions find a target object and an operation by name, and ActionRecorder, attached to that
 * target, writes down each call in order. Rig bundles a headless engine, a canvas and a recorder
 * for one test and disposes of the engine. Tests either click by object name with Hud.Click or
 * move the pointer frame by frame, after one frame that lays out the widgets, and then compare the
 * recorded calls.
 */
using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Tests.Ui;

/// <summary>Takes the calls that HUD actions make, so tests can see them.</summary>
public sealed class ActionRecorder : Component
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Bindings hold their argument as text, so "3" has to arrive here as the number 3. The method
    /// names in this class are the operation names that bindings use; renaming one breaks them.
    /// </summary>
    public void Launch(int level) => Calls.Add($"Launch {level}");

    public void Pause() => Calls.Add("Pause");

    /// <summary>
    /// A slider's changed action gives no argument in these tests, so the slider's new value is
    /// what arrives.
    /// </summary>
    public void Volume(float value) => Calls.Add($"Volume {value}");

    public void Named(string text) => Calls.Add($"Named {text}");
}

public class HudInteractionTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Engine = HeadlessRig.Make();
            Hud = Engine.Object("HUD");
            Hud.Attach<HudCanvas>();
            Recorder = Engine.Object("Game").Attach<ActionRecorder>();
        }

        public Engine Engine { get; }

        public SceneObject Hud { get; }

        public ActionRecorder Recorder { get; }

        /// <summary>
        /// The button is 100 x 40 with position as its top-left corner, in the canvas's units. Its
        /// action targets the recorder's object; a test that wants another target replaces it in
        /// clicked[0].
        /// </summary>
        public HudButton Button(string name, Vector2 position, string operation, string? argument = null)
        {
            SceneObject obj = Engine.Object(name, Hud.Transform);
            var rect = obj.Attach<HudRect>();
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.position = position;
            rect.size = new Vector2(100f, 40f);
            var button = obj.Attach<HudButton>();
            button.clicked.Add(new HudAction { target = Recorder.Object, operation = operation, argument = argument });
            return button;
        }

        /// <summary>One frame with the left button held or not, the pointer at <paramref name="at"/>.</summary>
        public void Pointer(Vector2 at, bool held)
        {
            // Position and button are both set before the frame, so the HUD sees them together. A
            // click therefore takes two calls at one spot, held and then not held.
            Engine.Input.PointerPosition = at;
            Engine.Input.SetMouseButton(MouseButton.Left, held);
            Engine.RunFrame(0.02f);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Clicking_a_button_by_name_calls_its_bound_operation_with_the_argument()
    {
        using var rig = new Rig();
        rig.Button("3", new Vector2(0f, 0f), "Launch", "3");
        rig.Button("Pause", new Vector2(0f, 50f), "Pause");
        rig.Engine.RunFrame(0.02f);

        // Inside the tests Hud is the static helper class, not the rig's canvas object. Click
        // reports whether a button took the click, so an unknown name gives false instead of
        // throwing.
        Assert.True(Hud.Click(rig.Engine, "3"));
        Assert.True(Hud.Click(rig.Engine, "Pause"));
        Assert.False(Hud.Click(rig.Engine, "Nothing"));

        Assert.Equal(["Launch 3", "Pause"], rig.Recorder.Calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_looks_disabled()
    {
        using var rig = new Rig();
        HudButton locked = rig.Button("4", new Vector2(0f, 0f), "Launch", "4");
        locked.interactable = false;
        rig.Engine.RunFrame(0.02f);

        Assert.False(Hud.Click(rig.Engine, "4"));
        // The same refusal is checked through the pointer as well, since Hud.Click goes by name
        // and needs no position.
        rig.Pointer(new Vector2(50f, 20f), held: true);
        rig.Pointer(new Vector2(50f, 20f), held: false);

        Assert.Empty(rig.Recorder.Calls);
        Assert.Equal(locked.disabledColor, locked.CurrentColor);
        locked.interactable = true;
        Assert.True(Hud.Click(rig.Engine, "4"));
    }

    [Fact]
    public void A_press_released_over_the_button_clicks_it_and_one_dragged_off_does_not()
    {
        using var rig = new Rig();
        HudButton button = rig.Button("Play", new Vector2(100f, 100f), "Pause");
        rig.Engine.RunFrame(0.02f);

        // The spot is the middle of the button, which spans 100 to 200 across and 100 to 140 down.
        // The click is recorded on the release, not on the press.
        rig.Pointer(new Vector2(150f, 120f), held: false);
        Assert.True(button.IsHovered);
        rig.Pointer(new Vector2(150f, 120f), held: true);
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, button.CurrentColor);
        rig.Pointer(new Vector2(150f, 120f), held: false);
        Assert.Equal(["Pause"], rig.Recorder.Calls);

        rig.Pointer(new Vector2(150f, 120f), held: true);
        // Dragging off while still held ends the pressed state, and the release out there must not
        // click: the recorder keeps its one call from before.
        rig.Pointer(new Vector2(400f, 400f), held: true);
        Assert.False(button.IsPressed);
        rig.Pointer(new Vector2(400f, 400f), held: false);
        Assert.Single(rig.Recorder.Calls);
    }

    [Fact]
    public void The_frontmost_widget_takes_the_pointer_and_a_panel_over_a_button_blocks_it()
    {
        using var rig = new Rig();
        rig.Button("Back", new Vector2(0f, 0f), "Launch", "1");
        rig.Button("Front", new Vector2(50f, 0f), "Launch", "2");
        rig.Engine.RunFrame(0.02f);

        // Back spans x 0 to 100 and Front 50 to 150, so x 75 is over both. Front was made later,
        // is drawn on top and alone gets the click.
        rig.Pointer(new Vector2(75f, 20f), held: true);
        rig.Pointer(new Vector2(75f, 20f), held: false);
        Assert.Equal(["Launch 2"], rig.Recorder.Calls);

        // Anchors from zero to one with no extra size stretch the panel over the whole canvas.
        // Made last, it lies in front of both buttons, and its image stops the pointer although it
        // has no click action.
        SceneObject panel = HudLayoutTests.Widget(rig.Engine, rig.Hud, "Pause panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rig.Pointer(new Vector2(75f, 20f), held: true);
        rig.Pointer(new Vector2(75f, 20f), held: false);
        Assert.Single(rig.Recorder.Calls);

        panel.Get<HudImage>()!.blocksPointer = false;
        // x 20 is over Back but left of Front, so once the panel lets the pointer through, Launch
        // 1 is the call to expect.
        rig.Pointer(new Vector2(20f, 20f), held: true);
        rig.Pointer(new Vector2(20f, 20f), held: false);
        Assert.Equal(["Launch 2", "Launch 1"], rig.Recorder.Calls);
    }

    [Fact]
    public void A_touch_presses_like_the_mouse_and_a_locked_pointer_presses_nothing()
    {
        using var rig = new Rig();
        rig.Button("Play", new Vector2(0f, 0f), "Pause");
        rig.Engine.RunFrame(0.02f);

        // Began and Ended get a frame each, like press and release of the mouse. The touch list is
        // cleared before the mouse is used below, so that no touch is left to count as a pointer.
        rig.Engine.Input.SetTouches([new Touch(0, new Vector2(30f, 30f), default, TouchPhase.Began)]);
        rig.Engine.RunFrame(0.02f);
        rig.Engine.Input.SetTouches([new Touch(0, new Vector2(30f, 30f), default, TouchPhase.Ended)]);
        rig.Engine.RunFrame(0.02f);
        rig.Engine.Input.ClearTouches();
        Assert.Equal(["Pause"], rig.Recorder.Calls);

        rig.Engine.Input.PointerCapture.Fly(rig.Recorder, wanted: true);
        // The lock is in force after a frame has run. From then on a press right over the button
        // must leave the recorder at one call.
        rig.Engine.RunFrame(0.02f);
        Assert.True(rig.Engine.Input.PointerLocked);
        rig.Pointer(new Vector2(30f, 30f), held: true);
        rig.Pointer(new Vector2(30f, 30f), held: false);
        Assert.Single(rig.Recorder.Calls);
    }

    [Fact]
    public void An_action_that_reaches_no_operation_is_logged_and_SetActive_shows_a_panel()
    {
        using var rig = new Rig();
        rig.Button("Broken", new Vector2(0f, 0f), "Explode");
        SceneObject panel = rig.Engine.Object("Options", rig.Hud.Transform);
        panel.Active = false;
        HudButton show = rig.Button("Show", new Vector2(0f, 50f), HudAction.ShowOperation, "true");
        // The show operation acts on the target object itself, so the panel needs no component for
        // it; "true" is the active state to set.
        show.clicked[0].target = panel;
        rig.Engine.RunFrame(0.02f);

        // ActionRecorder has no Explode. The failed call is written to the log with the target's
        // name and does not throw, so the next click still goes through.
        Hud.Click(rig.Engine, "Broken");
        Hud.Click(rig.Engine, "Show");

        Assert.True(rig.Engine.Log.Contains("\"Game\" has no operation Explode"));
        Assert.True(panel.Active);
    }

    [Fact]
    public void An_on_screen_fire_button_counts_as_held_only_while_the_pointer_holds_it()
    {
        using var rig = new Rig();
        HudButton fire = rig.Button("Fire", new Vector2(0f, 0f), "Pause");
        // Ties the on-screen button to a named input button, which AnyHeld then looks up by that
        // name; Fire2 stays up while Fire3 is held.
        fire.inputButton = "Fire3";
        rig.Engine.RunFrame(0.02f);

        rig.Pointer(new Vector2(20f, 20f), held: true);
        Assert.True(HudButton.AnyHeld(rig.Engine, "Fire3"));
        Assert.False(HudButton.AnyHeld(rig.Engine, "Fire2"));
        // A second held frame shows that the state lasts for the whole hold and is not just true
        // on the frame of the press.
        rig.Pointer(new Vector2(20f, 20f), held: true);
        Assert.True(HudButton.AnyHeld(rig.Engine, "Fire3"));
        rig.Pointer(new Vector2(20f, 20f), held: false);
        Assert.False(HudButton.AnyHeld(rig.Engine, "Fire3"));
    }

    [Fact]
    public void Dragging_a_slider_sets_whole_values_and_reports_them()
    {
        using var rig = new Rig();
        SceneObject obj = rig.Engine.Object("HealthBar", rig.Hud.Transform);
        var rect = obj.Attach<HudRect>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.position = new Vector2(100f, 100f);
        rect.size = new Vector2(200f, 20f);
        var slider = obj.Attach<HudSlider>();
        slider.min = 0f;
        slider.max = 10f;
        slider.wholeSteps = true;
        slider.changed.Add(new HudAction { target = rig.Recorder.Object, operation = "Volume" });
        rig.Engine.RunFrame(0.02f);

        // The slider runs from x 100 to 300 for values 0 to 10, so x 160 gives 60 / 200 x 10 = 3.
        rig.Pointer(new Vector2(160f, 110f), held: true);
        Assert.Equal(3f, slider.value);
        // The drag goes on although y 300 is far below the slider: x 260 gives 8. In the release
        // frame x 900 is past the end and is held at 10, and that value is still reported.
        rig.Pointer(new Vector2(260f, 300f), held: true);
        rig.Pointer(new Vector2(900f, 300f), held: false);

        Assert.Equal(10f, slider.value);
        Assert.Equal(["Volume 3", "Volume 8", "Volume 10"], rig.Recorder.Calls);
        slider.interactable = false;
        // x 110 would be close to the low end, so an unchanged 10 shows that the press was
        // ignored.
        rig.Pointer(new Vector2(110f, 110f), held: true);
        Assert.Equal(10f, slider.value);
    }
}
