/*
 * Checks that a press is delivered to physics steps, which do not line up with frames. A component
 * records what each step sees, while the test sets inputs and runs frames of chosen lengths, some
 * too short to hold a step. A press waits for the next step and is seen by that one alone, unless
 * time is frozen or a menu has used it.
 */
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Input;

/// <summary>Presses as a physics step sees them: held from the frame they happen until a step has read them.</summary>
public class StepEdgeTests
{
    /// <summary>Counts, in each physics step, the Escape, joystick and named-button presses it sees.</summary>
    private sealed class StepReader : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnPhysicsStep()
        {
            InputState input = Engine.Input;
            // The order is Escape, joystick 7, Fire3, back; the expected strings in the tests rely
            // on it.
            Seen.Add($"{input.WasPressed(Key.Escape)} {input.WasJoystickPressed(7)} {input.WasButtonPressed("Fire3")} {input.BackPressed}");
        }
    }

    private static (Engine, StepReader) Rig()
    {
        Engine engine = HeadlessRig.Make();
        return (engine, engine.Object("Reader").Attach<StepReader>());
    }

    private static void Press(Engine engine, bool held)
    {
        engine.Input.SetKey(Key.Escape, held);
        engine.Input.SetJoystickButton(7, held);
        engine.Input.SetButton("Fire3", held);
        engine.Input.SetBack(held);
    }

    [Fact]
    public void A_press_in_a_frame_without_a_step_reaches_the_next_step_and_only_that_one()
    {
        (Engine engine, StepReader reader) = Rig();
        // Gets the first frame out of the way and drops what it recorded, so the list below holds
        // only steps that follow the press.
        engine.RunFrame(0.02f);
        reader.Seen.Clear();

        Press(engine, true);
        engine.RunFrame(0.005f);
        // Released before any step has run, so a step that looked only at the current state would
        // miss the press altogether.
        Press(engine, false);
        engine.RunFrame(0.005f);
        Assert.Empty(reader.Seen);
        engine.RunFrame(0.03f);

        Assert.Equal(["True True True True", "False False False False"], reader.Seen);
        // Outside a step the frame's own view applies, and there the press is long over, although
        // a step has only just seen it.
        Assert.False(engine.Input.WasPressed(Key.Escape));
        engine.Dispose();
    }

    [Fact]
    public void Presses_made_while_frozen_or_used_by_a_menu_never_reach_a_step()
    {
        (Engine engine, StepReader reader) = Rig();
        // At a time scale of 0 frames still run but no steps do. The press must be dropped rather
        // than kept for the first step after the thaw.
        engine.Clock.TimeScale = 0f;
        Press(engine, true);
        engine.RunFrame(0.02f);
        Press(engine, false);
        engine.RunFrame(0.02f);
        engine.Clock.TimeScale = 1f;
        engine.RunFrame(0.02f);

        Press(engine, true);
        engine.RunFrame(0.001f);
        // Must clear both the frame's view, checked next, and the press still waiting for a step,
        // checked by the final list. The keys stay held, which alone must not count as a new
        // press.
        engine.Input.UsePresses();
        Assert.False(engine.Input.WasPressed(Key.Escape) || engine.Input.BackPressed);
        engine.RunFrame(0.02f);

        Assert.Equal(["False False False False", "False False False False"], reader.Seen);
        engine.Dispose();
    }
}
