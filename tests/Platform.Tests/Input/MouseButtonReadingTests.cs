using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Tests.Input;

/// <summary>
/// A mouse button read once a frame from the window library and the X server's raw presses: however the
/// presses and releases fall between the frames (quick ones, or slow frames on a loaded machine), every press
/// is seen going down and coming up again.
/// </summary>
public sealed class MouseButtonReadingTests
{
    /// <summary>
    /// What happens between frames, one gap after another (separated by "|"): "D" the button goes down, "U" it
    /// comes up; at most one press follows a release in a gap, as the raw readings tell no more. Two quiet
    /// frames follow, for whatever is still owed.
    /// </summary>
    [Theory]
    [InlineData("D|U")]
    [InlineData("D||||U")]
    [InlineData("DU")]
    [InlineData("D|UD|U")]
    [InlineData("D|UD||U")]
    [InlineData("D|UDU")]
    public void Every_press_goes_down_and_comes_up_in_the_frames(string timeline)
    {
        var reading = new MouseButtonReading();
        bool down = false;
        var frames = new List<bool>();
        foreach (string gap in timeline.Split('|').Concat(["", ""]))
        {
            bool pressed = false, released = false, pressedAgain = false;
            foreach (char change in gap)
            {
                down = change == 'D';
                pressedAgain |= down && released;
                pressed |= down;
                released |= !down;
            }
            frames.Add(reading.Read(down, pressed, pressedAgain));
        }

        int presses = frames.Where((held, i) => held && (i == 0 || !frames[i - 1])).Count();
        Assert.Equal(timeline.Count(c => c == 'D'), presses);
        Assert.False(frames[^1]);
    }

    [Fact]
    public void Without_raw_presses_the_library_alone_says_what_is_held()
    {
        var reading = new MouseButtonReading();

        Assert.Equal([true, true, false, true], new[] { true, true, false, true }.Select(down => reading.Read(down, false, false)));
    }
}
