using System.Numerics;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Tests.Input;

/// <summary>
/// The captured pointer's motion on a fake X server whose pointer moves by what the player does and by what
/// the game moves back: with raw motion reported and without (absolute moves, remote desktops).
/// </summary>
public sealed class CapturedPointerMotionTests
{
    private static readonly Vector2 s_middle = new(640, 360);

    private readonly CapturedPointerMotion _motion = new();
    private Vector2 _pointer = s_middle;

    /// <summary>One frame: the player moves the pointer by <paramref name="push"/>, the game reads it and moves it back.</summary>
    private Vector2 Frame(bool captured, Vector2 push, bool raw = false, Vector2 library = default)
    {
        _pointer += push;
        (Vector2 motion, Vector2 back) = _motion.Read(captured, _pointer, raw, library);
        _pointer += back;
        return motion;
    }

    [Fact]
    public void Without_raw_motion_the_pointer_itself_steers_and_goes_back_to_where_the_capture_put_it()
    {
        Assert.Equal(Vector2.Zero, Frame(true, Vector2.Zero));

        Assert.Equal(new Vector2(40, 0), Frame(true, new Vector2(40, 0)));
        Assert.Equal(s_middle, _pointer);
        Assert.Equal(new Vector2(-15, 25), Frame(true, new Vector2(-15, 25)));
        Assert.Equal(s_middle, _pointer);
        Assert.Equal(Vector2.Zero, Frame(true, Vector2.Zero));
    }

    [Fact]
    public void With_raw_motion_the_library_reading_counts_alone_and_the_pointer_still_goes_back()
    {
        Frame(true, Vector2.Zero);

        // The server moved the pointer further than the raw motion (its acceleration): only the raw counts.
        Assert.Equal(new Vector2(40, -8), Frame(true, new Vector2(60, -12), raw: true, library: new Vector2(40, -8)));
        Assert.Equal(s_middle, _pointer);
        // The library hears raw motion a frame late at times: it counts then, and the pointer's motion never.
        Assert.Equal(Vector2.Zero, Frame(true, new Vector2(30, 0), raw: true));
        Assert.Equal(new Vector2(30, 0), Frame(true, Vector2.Zero, library: new Vector2(30, 0)));
        Assert.Equal(s_middle, _pointer);
    }

    [Fact]
    public void Freed_the_pointer_goes_where_the_player_puts_it_and_a_new_capture_rests_where_it_starts()
    {
        Frame(true, new Vector2(0, 0));
        Assert.Equal(new Vector2(100, 0), Frame(false, new Vector2(100, 0), library: new Vector2(100, 0)));
        Assert.Equal(new Vector2(740, 360), _pointer);

        // Captured again with the pointer elsewhere: no jump at the capture, then motion from there.
        _pointer = new Vector2(300, 200);
        Assert.Equal(Vector2.Zero, Frame(true, Vector2.Zero));
        Assert.Equal(new Vector2(0, 12), Frame(true, new Vector2(0, 12)));
        Assert.Equal(new Vector2(300, 200), _pointer);
    }
}
