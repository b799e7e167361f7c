/*
 * Checks which hooks a frame runs, in what order, and how frame time becomes physics steps of 0.02
 * s. The tests pass exact frame lengths, so the expected counts can be worked out by hand, and
 * read the results from Probe journals and the engine clock. Two small components at the end cause
 * the special cases: one stops time in the middle of a frame, the other throws.
 */
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Timing;

public class FrameLoopTests
{
    [Fact]
    public void Frames_run_hooks_in_order_and_steps_begin_after_start()
    {
        using var world = TestWorld.Create();
        var probe = world.Make("P").Attach<Probe>();

        // This frame is long enough for two steps, but they come before the probe has started, so
        // its journal shows none.
        world.Step(delta: 0.05f);
        Assert.Equal(["created", "enabled", "start", "frame", "late"], probe.journal);

        probe.journal.Clear();
        world.Step(delta: 0.05f);
        // 0.01 s left over from the first frame plus 0.05 s make three 0.02 s steps.
        Assert.Equal(["step", "step", "step", "frame", "late"], probe.journal);
    }

    /// <summary>
    /// The first two cases cover 1 s, which is 50 steps of 0.02 s. In the third, each 0.5 s frame
    /// would need 25 steps but is cut to 8, giving 16 over two frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.5f, 2, 16)]
    public void Fixed_steps_follow_scaled_time_up_to_the_cap(float delta, int frames, int expectedSteps)
    {
        using var world = TestWorld.Create();
        world.Engine.Clock.MaxStepsPerFrame = 8;
        world.Make("P").Attach<Probe>();
        world.Step(); // let the probe start
        // The warm-up frame leaves about 0.0167 s unspent. Added to 1 s that still makes only 50
        // whole steps, so it does not disturb the count.
        long before = world.Engine.Clock.Steps;

        world.Step(frames, delta);

        Assert.Equal(expectedSteps, world.Engine.Clock.Steps - before);
    }

    [Fact]
    public void Time_scale_zero_stops_steps_and_scaled_waits_but_not_frames()
    {
        using var world = TestWorld.Create();
        var probe = world.Make("P").Attach<Probe>();
        world.Step();
        probe.StartRoutine("Countdown");
        int steps = probe.Steps;
        int frames = probe.Frames;

        world.Engine.Clock.TimeScale = 0f;
        // 3 s at 1/60 s a frame is the 180 frames expected below; frames follow real time, so all
        // of them run.
        world.RunFor(3f);

        Assert.Equal(steps, probe.Steps);
        Assert.Equal(frames + 180, probe.Frames);
        Assert.DoesNotContain("countdown ends", probe.journal);
        Assert.Equal(0f, world.Engine.Clock.DeltaTime);
        Assert.True(world.Engine.Clock.UnscaledDeltaTime > 0f);

        world.Engine.Clock.TimeScale = 1f;
        // No scaled time passed during the freeze, so the full second is still due. The extra 0.1
        // s leaves room for rounding.
        world.RunFor(1.1f);
        Assert.Contains("countdown ends", probe.journal);
    }

    [Fact]
    public void Freezing_time_inside_a_step_runs_no_further_steps_that_frame()
    {
        using var world = TestWorld.Create();
        var freezer = world.Make("F").Attach<FreezesOnSecondStep>();
        world.Step();

        // Long enough for five steps, but the second sets the time scale to 0 and the remaining
        // ones must be dropped. The frame before was shorter than a step, so the count starts from
        // zero.
        world.Step(delta: 0.1f);

        Assert.Equal(2, freezer.steps);
    }

    [Fact]
    public void Clock_keeps_scaled_and_real_time_apart()
    {
        using var world = TestWorld.Create();
        world.Engine.Clock.TimeScale = 0.5f;

        world.Step(100, 0.01f);

        // 100 frames of 0.01 s are 1 s of real time and, at half speed, 0.5 s of scaled time.
        // Three decimals allow for the error of adding floats.
        Assert.Equal(0.5f, world.Engine.Clock.Time, 3);
        Assert.Equal(1f, world.Engine.Clock.RealTime, 3);
    }

    [Fact]
    public void A_disabled_component_gets_no_frames_and_an_inactive_object_no_hooks()
    {
        using var world = TestWorld.Create();
        SceneObject parent = world.Make("Parent");
        var disabled = world.Make("D").Attach<Probe>();
        var underInactive = world.Make("Child", parent.Transform).Attach<Probe>();
        world.Step();
        // Two ways to silence a component: its own switch, and an inactive parent above its
        // object.
        disabled.Enabled = false;
        parent.Active = false;
        int disabledFrames = disabled.Frames;
        int childFrames = underInactive.Frames;

        world.Step(10);

        Assert.Equal(disabledFrames, disabled.Frames);
        Assert.Equal(childFrames, underInactive.Frames);
        Assert.False(underInactive.Object.ActiveInHierarchy);
        // Deactivating the parent must also reach the child's component as a disabled hook.
        Assert.Contains("disabled", underInactive.journal);
    }

    [Fact]
    public void A_component_on_an_object_first_activated_later_is_created_then()
    {
        using var world = TestWorld.Create();
        SceneObject panel = world.Make("Panel");
        // Set before Attach, so that the probe never finds its object active until the panel is
        // switched on below.
        panel.Active = false;
        var probe = panel.Attach<Probe>();
        world.Step(3);
        Assert.Empty(probe.journal);

        panel.Active = true;
        world.Step();

        // Events leaves out the frame, late and step entries, so only the life-cycle order is
        // compared.
        Assert.Equal(["created", "enabled", "start"], probe.journal.Events());
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var world = TestWorld.Create();
        world.Make("Bad").Attach<Faulty>();
        var probe = world.Make("Good").Attach<Probe>();

        // An exception that escaped the hook would come out of this call and fail the test.
        world.Step(3);

        Assert.True(probe.Frames >= 2);
        Assert.Contains(world.Engine.Log.Lines, l => l.Text.Contains("Faulty on \"Bad\" failed in its frame hook", StringComparison.Ordinal));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_frame()
    {
        using var world = TestWorld.Create();
        // No managed thread has the id -1, so work that never ran cannot pass for a match.
        int ranOnThread = -1;
        var thread = new Thread(() => world.Engine.Post(() => ranOnThread = Environment.CurrentManagedThreadId));
        thread.Start();
        // Waiting for the thread makes sure the work is queued before the frame that should run
        // it.
        thread.Join();

        world.Step();

        Assert.Equal(Environment.CurrentManagedThreadId, ranOnThread);
    }
}

public sealed class FreezesOnSecondStep : Component
{
    public int steps;

    protected internal override void OnPhysicsStep()
    {
        // The count goes up before the test, so any step that still ran after the freeze would
        // show as 3.
        if (++steps == 2)
        {
            Engine.Clock.TimeScale = 0f;
        }
    }
}

public sealed class Faulty : Component
{
    protected internal override void OnFrame() => throw new InvalidOperationException("boom");
}
