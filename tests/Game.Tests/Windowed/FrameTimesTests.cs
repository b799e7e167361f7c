using Tiltstrike.Platform.Desktop;

namespace Tiltstrike.Game.Tests.Windowed;

public class FrameTimesTests
{
    [Theory]
    // Too short to leave the warm-up out: every frame counts.
    [InlineData(10, 0.5, 5.0)]
    // The 30 warm-up frames (1 to 30 ms) are left out, though the ring still holds some: frames 31 to 70 remain.
    [InlineData(70, 0.5, 50.0)]
    [InlineData(70, 1.0, 70.0)]
    // Past the ring's 50 frames only the last 50 remain: 151 to 200.
    [InlineData(200, 0.0, 151.0)]
    [InlineData(200, 0.5, 175.0)]
    public void Statistics_cover_the_kept_frames_after_the_warm_up(int frames, double fraction, double expected)
    {
        var times = new FrameTimes(kept: 50);
        for (int i = 1; i <= frames; i++)
        {
            // Frame i took i milliseconds.
            times.Add(i);
        }

        Assert.Equal(frames, times.Count);
        Assert.Equal(expected, times.Percentile(fraction));
    }

    [Fact]
    public void Recording_frames_allocates_nothing_once_made()
    {
        var times = new FrameTimes();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3 * FrameTimes.Kept; i++)
        {
            times.Add(16.7);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16.7, times.Percentile(0.99));
    }
}
