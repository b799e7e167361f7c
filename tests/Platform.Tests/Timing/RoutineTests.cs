/*
 * Covers routines, which are iterators that yield a wait, and calls scheduled by method name. Both
 * move forward only when the engine runs frames, so each test starts something, steps a TestWorld
 * and checks what was recorded. Setting the time scale to 0 separates waits in scaled time from
 * those in real time. The iterators and the Ticker at the end supply the work being timed.
 */
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Platform.Tests.Timing;

public class RoutineTests
{
    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_resumes_on_later_frames()
    {
        using var world = TestWorld.Create();
        var probe = world.Make("P").Attach<Probe>();
        var trace = new List<long>();

        // The 0 is recorded before any frame has run, so StartRoutine itself carries the routine
        // to its first yield.
        probe.StartRoutine(Steps(world.Engine, trace));
        Assert.Equal([0L], trace);

        // The first two frames add 1 and 2; the third lets the loop end and adds nothing.
        world.Step(3);
        Assert.Equal([0L, 1L, 2L], trace);
    }

    [Fact]
    public void Waits_for_scaled_seconds_real_seconds_and_conditions()
    {
        using var world = TestWorld.Create();
        var probe = world.Make("P").Attach<Probe>();
        bool flag = false;
        var done = new List<string>();
        probe.StartRoutine(Wait(Delay.Seconds(1f), "scaled", done));
        probe.StartRoutine(Wait(Delay.RealSeconds(1f), "real", done));
        // The lambda reads the variable itself, so setting the flag later is seen at the next
        // check.
        probe.StartRoutine(Wait(Delay.Until(() => flag), "until", done));

        world.Engine.Clock.TimeScale = 0f;
        // With scaled time stopped and the flag still false, only the real wait can finish in
        // these 1.2 s.
        world.RunFor(1.2f);
        Assert.Equal(["real"], done);

        flag = true;
        // Time is still stopped here: a condition needs a frame to be checked, not scaled time.
        world.Step();
        world.Engine.Clock.TimeScale = 1f;
        world.RunFor(1.05f);
        Assert.Equal(["real", "until", "scaled"], done);
    }

    [Fact]
    public void A_routine_started_by_name_ends_when_its_object_is_removed()
    {
        using var world = TestWorld.Create();
        var probe = world.Make("P").Attach<Probe>();
        probe.StartRoutine("Countdown");
        Assert.Contains("countdown begins", probe.journal);

        probe.Object.Remove();
        // Twice the routine's one-second wait, so an ending that still came would be noted.
        world.RunFor(2f);

        Assert.DoesNotContain("countdown ends", probe.journal);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped()
    {
        using var world = TestWorld.Create();
        var probe = world.Make("P").Attach<Probe>();
        Routine routine = probe.StartRoutine(Throws());

        // The routine waits one frame before it throws, so the failure happens inside the engine's
        // frame and must not escape from this call.
        world.Step(2);

        Assert.False(routine.IsRunning);
        Assert.Contains(world.Engine.Log.Lines, l => l.Text.Contains("failed: InvalidOperationException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeating_call_runs_first_after_five_seconds_then_every_two()
    {
        using var world = TestWorld.Create();
        var ticker = world.Make("P").Attach<Ticker>();
        List<float> times = ticker.times;

        ticker.CallRepeating(nameof(Ticker.Tick), 5f, 2f);
        world.RunFor(4.9f);
        Assert.Empty(times);

        world.Engine.Clock.TimeScale = 0f;
        // Ten real seconds at scale 0 must neither trigger a call nor count towards the first
        // delay.
        world.RunFor(10f);
        Assert.Empty(times);

        world.Engine.Clock.TimeScale = 1f;
        // Scaled time reaches about 11.1 s (4.9 + 6.2), which covers the calls at 5, 7, 9 and 11;
        // the next would come at 13.
        world.RunFor(6.2f);
        Assert.Equal(4, times.Count);
        // Calls happen on whole frames, a little off the exact second, hence the rounding to a
        // tenth.
        Assert.Equal([5f, 7f, 9f, 11f], times.Select(t => MathF.Round(t, 1)));
    }

    [Fact]
    public void A_delayed_call_runs_once_and_can_be_cancelled()
    {
        using var world = TestWorld.Create();
        var once = world.Make("Once").Attach<Probe>();
        var cancelled = world.Make("Cancelled").Attach<Probe>();
        once.CallLater(nameof(Probe.Ping), 0.5f);
        cancelled.CallLater(nameof(Probe.Ping), 0.5f);
        Assert.True(cancelled.IsCallPending(nameof(Probe.Ping)));

        cancelled.CancelCalls(nameof(Probe.Ping));
        world.RunFor(2f);

        // The run lasted four times the delay, so a call that wrongly repeated would show up as a
        // second entry.
        Assert.Single(once.journal, "ping");
        Assert.DoesNotContain("ping", cancelled.journal);
    }

    [Fact]
    public void A_call_scheduled_after_others_ended_runs_for_its_own_owner_without_allocating()
    {
        using var world = TestWorld.Create();
        var first = world.Make("First").Attach<Probe>();
        var second = world.Make("Second").Attach<Probe>();
        // Two calls are scheduled and cancelled so that the measured one comes after others have
        // ended. Anything wrongly carried over from them would put a ping in the first probe's
        // journal.
        first.CallLater(nameof(Probe.Ping), 0.1f);
        first.CallLater(nameof(Probe.Ping), 0.1f);
        first.CancelCalls(nameof(Probe.Ping));
        world.RunFor(0.5f);

        // The lambda is created before the measurement begins, so its own allocation is not part
        // of the count.
        long bytes = ThreadAllocations.Count(() => second.CallLater(nameof(Probe.Ping), 0.1f));
        world.RunFor(0.5f);

        Assert.Equal(0, bytes);
        Assert.DoesNotContain("ping", first.journal);
        Assert.Single(second.journal, "ping");
    }

    [Fact]
    public void Calling_an_operation_that_does_not_exist_is_an_error_line()
    {
        using var world = TestWorld.Create();
        var probe = world.Make("P").Attach<Probe>();

        probe.CallLater("Nope", 1f);
        // An unknown routine name gives null and an unknown call name is accepted without an
        // exception; each adds one error line, which makes the two counted below.
        Assert.Null(probe.StartRoutine("AlsoNope"));

        Assert.Equal(2, world.Engine.Log.ErrorCount);
    }

    private static IEnumerator<Delay?> Steps(Engine engine, List<long> trace)
    {
        // An iterator's body does not run until it is first advanced, so this is the frame in
        // which the routine starts, and the trace holds offsets from it.
        long first = engine.Clock.Frame;
        for (int i = 0; i < 3; i++)
        {
            trace.Add(engine.Clock.Frame - first);
            yield return Delay.NextFrame;
        }
    }

    private static IEnumerator<Delay?> Wait(Delay delay, string name, List<string> done)
    {
        yield return delay;
        done.Add(name);
    }

    private static IEnumerator<Delay?> Throws()
    {
        // Without this yield the exception would arise while StartRoutine is still running, not on
        // a later frame.
        yield return Delay.NextFrame;
        throw new InvalidOperationException("broken routine");
    }
}

public sealed class Ticker : Component
{
    public List<float> times = [];

    /// <summary>
    /// Notes scaled time, so a pause at scale 0 leaves no gap in the recorded times.
    /// </summary>
    public void Tick() => times.Add(Engine.Clock.Time);
}
