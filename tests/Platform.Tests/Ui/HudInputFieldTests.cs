/*
 * Types into two text fields, one plain and one a password, through simulated pointer, key and
 * text input. Panel builds a headless engine with both fields laid out, and the test that receives
 * the engine must dispose of it. Press, Type and Tap each set some input and run the frames that
 * deliver it, so their order in a test is the order in which the fields see the events.
 */
using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Tests.Ui;

public class HudInputFieldTests
{
    /// <summary>
    /// The fields are 300 x 40 with top edges at y 0 and 50, so clicks at y 10 and y 60 land in un
    /// and ps. The closing frame lays them out before a test clicks.
    /// </summary>
    private static (Engine Engine, HudInputField Name, HudInputField Password) Panel()
    {
        Engine engine = HeadlessRig.Make();
        SceneObject hud = engine.Object("HUD");
        hud.Attach<HudCanvas>();
        HudInputField Field(string name, float y)
        {
            SceneObject obj = engine.Object(name, hud.Transform);
            var rect = obj.Attach<HudRect>();
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.position = new Vector2(0f, y);
            rect.size = new Vector2(300f, 40f);
            return obj.Attach<HudInputField>();
        }
        HudInputField un = Field("un", 0f);
        HudInputField ps = Field("ps", 50f);
        ps.password = true;
        engine.RunFrame(0.02f);
        return (engine, un, ps);
    }

    private static void Press(Engine engine, Vector2 at)
    {
        engine.Input.PointerPosition = at;
        engine.Input.SetMouseButton(MouseButton.Left, true);
        engine.RunFrame(0.02f);
        engine.Input.SetMouseButton(MouseButton.Left, false);
        engine.RunFrame(0.02f);
    }

    /// <summary>
    /// The text is there for one frame and then cleared, so later frames that only move the pointer
    /// or tap a key carry no typing.
    /// </summary>
    private static void Type(Engine engine, string text)
    {
        engine.Input.TypedText = text;
        engine.RunFrame(0.02f);
        engine.Input.TypedText = "";
    }

    private static void Tap(Engine engine, Key key)
    {
        engine.Input.SetKey(key, true);
        engine.RunFrame(0.02f);
        engine.Input.SetKey(key, false);
        engine.RunFrame(0.02f);
    }

    [Fact]
    public void A_clicked_field_takes_typing_at_the_caret_and_another_click_moves_the_focus()
    {
        (Engine engine, HudInputField un, HudInputField ps) = Panel();
        using (engine)
        {
            // No field has the focus yet, so this text must go nowhere. Then "Ace" with the caret
            // moved before the e becomes "Acxe", two backspaces leave "Ae", and End puts the "!"
            // last.
            Type(engine, "ignored");
            Press(engine, new Vector2(10f, 10f));
            Assert.True(un.IsFocused);
            Type(engine, "Ace");
            Tap(engine, Key.Left);
            Type(engine, "x");
            Tap(engine, Key.Backspace);
            Tap(engine, Key.Backspace);
            Tap(engine, Key.End);
            Type(engine, "!");
            Assert.Equal("Ae!", un.text);

            Press(engine, new Vector2(10f, 60f));
            Assert.False(un.IsFocused);
            Assert.True(ps.IsFocused);
            Type(engine, "hunter2");
            Assert.Equal("hunter2", ps.text);
            // The mask changes only what is shown, one star for each of the seven characters; text
            // keeps what was typed.
            Assert.Equal("*******", ps.DisplayText);
            Assert.Equal("Ae!", un.DisplayText);
        }
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_pause()
    {
        (Engine engine, HudInputField un, _) = Panel();
        using (engine)
        {
            Press(engine, new Vector2(10f, 10f));
            Type(engine, "abcdefghijklmnopqrstuvwxyz");
            engine.Input.SetKey(Key.Backspace, true);
            // The press removes one of the 26 letters at once and 0.4 seconds bring no more. In
            // the next 0.2 seconds repeats take another 3 to 6; the range leaves room for frame
            // timing.
            engine.Run(0.4f);
            Assert.Equal(25, un.text.Length);
            engine.Run(0.2f);
            Assert.InRange(un.text.Length, 19, 22);
        }
    }

    [Fact]
    public void Enter_submits_and_lets_go_and_the_limit_and_interactable_flag_hold()
    {
        (Engine engine, HudInputField un, HudInputField ps) = Panel();
        using (engine)
        {
            var recorder = engine.Object("Panel").Attach<ActionRecorder>();
            // The action has no argument of its own, so the operation receives the field's text,
            // already cut from "Maverick" to four characters.
            un.submitted.Add(new HudAction { target = recorder.Object, operation = "Named" });
            un.maxLength = 4;
            Press(engine, new Vector2(10f, 10f));
            Type(engine, "Maverick");
            Tap(engine, Key.Enter);
            Assert.Equal(["Named Mave"], recorder.Calls);
            Assert.False(un.IsFocused);

            ps.interactable = false;
            // A field that is not interactable refuses the focus, so the typing that follows has
            // no field to go to.
            Press(engine, new Vector2(10f, 60f));
            Type(engine, "secret");
            Assert.False(ps.IsFocused);
            Assert.Equal("", ps.text);
        }
    }
}
