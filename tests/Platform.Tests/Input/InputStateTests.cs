/*
 * Checks how InputState turns the values set on it into per-frame answers. Values are set first
 * and a world step then makes them current, giving pressed and released edges for one frame, held
 * states that last, and an axis that eases toward its raw value. Raw axis values are cleaned as
 * they are set, so that check needs no world.
 */
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void Keys_buttons_and_joystick_buttons_report_edges_for_one_frame()
    {
        using var world = TestWorld.Create();
        InputState input = world.Engine.Input;

        input.SetKey(Key.Escape, true);
        input.SetButton("Fire3", true);
        input.SetJoystickButton(7, true);
        world.Step();
        Assert.True(input.WasPressed(Key.Escape) && input.WasButtonPressed("Fire3") && input.WasJoystickPressed(7));

        world.Step();
        // Nothing was set again before this step, so the edges lapse while the held states carry
        // on.
        Assert.False(input.WasPressed(Key.Escape) || input.WasButtonPressed("Fire3") || input.WasJoystickPressed(7));
        Assert.True(input.IsHeld(Key.Escape) && input.IsButtonHeld("Fire3") && input.IsJoystickHeld(7));

        input.SetKey(Key.Escape, false);
        input.SetButton("Fire3", false);
        world.Step();
        Assert.True(input.WasReleased(Key.Escape) && input.WasButtonReleased("Fire3"));
    }

    [Fact]
    public void The_smoothed_axis_eases_toward_the_raw_value_and_snaps_through_zero_on_reversal()
    {
        using var world = TestWorld.Create();
        InputState input = world.Engine.Input;

        input.SetAxis("Horizontal", 1f);
        world.Step(6, 0.05f);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // Six steps of 0.05 s at 3 units a second give 0.9.
        Assert.Equal(0.9f, input.GetAxis("Horizontal"), 3);

        input.SetAxis("Horizontal", -1f);
        world.Step(1, 0.05f);
        // Reversal drops the 0.9 to zero first and then moves 0.05 × 3 = 0.15 the other way;
        // easing down from 0.9 would have given 0.75.
        Assert.Equal(-0.15f, input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Out_of_range_and_broken_axis_values_are_tamed()
    {
        var input = new InputState();

        input.SetAxis("Horizontal", float.NaN);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        input.SetAxis("Horizontal", 7f);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // An index with no such joystick button reads as not held instead of throwing.
        Assert.False(input.IsJoystickHeld(99));
    }
}
