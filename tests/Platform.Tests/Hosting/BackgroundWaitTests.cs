using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Hosting;

/// <summary>
/// A headless frame's wait for background work: it ends as soon as the next frame has something handed over
/// to run, whenever that came in, and not for work the frames queue for themselves.
/// </summary>
public class BackgroundWaitTests
{
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(1);

    [Fact]
    public void Work_handed_over_between_the_last_frame_and_the_wait_ends_it_at_once()
    {
        using var world = TestWorld.Create();
        world.Engine.BeginBackgroundWork();
        world.Step();
        // The download's last act lands after the frame has taken its queue and before the next wait begins.
        var download = new Thread(() => world.Engine.Post(world.Engine.EndBackgroundWork));
        download.Start();
        download.Join();

        Assert.True(world.Engine.WaitForBackgroundWork(Long), "the wait ran out with the hand-over still queued");

        world.Step();
        Assert.Equal(0, world.Engine.BackgroundWork);
    }

    [Fact]
    public void Work_a_frame_queues_for_the_next_one_does_not_end_the_wait_for_the_background()
    {
        using var world = TestWorld.Create();
        world.Engine.Post(() => world.Engine.Post(() => { }));
        world.Engine.BeginBackgroundWork();
        world.Step();

        Assert.False(world.Engine.WaitForBackgroundWork(TimeSpan.FromMilliseconds(50)));
    }

    [Fact]
    public void Without_background_work_there_is_nothing_to_wait_for()
    {
        using var world = TestWorld.Create();
        world.Engine.Post(() => { });

        Assert.True(world.Engine.WaitForBackgroundWork(TimeSpan.Zero));
    }
}
