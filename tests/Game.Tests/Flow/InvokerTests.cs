/*
 * Tests the delayed-call scheduler that each engine keeps on a named scene object. Invoker finds
 * its engine through the frame being run, so InFrame posts the work and runs one frame, while
 * RunFor lets time pass afterwards. Callbacks made by Note add their name to a shared list, which
 * shows what ran, how often and in which order. Frames are mostly a quarter of a second, an exact
 * binary fraction, so due times can be compared exactly.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;

namespace Tiltstrike.Game.Tests.Flow;

public sealed class InvokerTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { AssetsFolder = NoAssets.Folder });
    private readonly List<string> _ran = [];

    public InvokerTests() => _engine.Scenes.CreateEmpty("T");

    public void Dispose() => _engine.Dispose();

    /// <summary>Runs <paramref name="work"/> inside the next frame, where the engine is the current one.</summary>
    private void InFrame(Action work, float seconds = 0.25f)
    {
        _engine.Post(work);
        _engine.RunFrame(seconds);
    }

    private Invokable Note(string name) => () => _ran.Add(name);

    private void RunFor(float seconds, float frame = 0.25f)
    {
        // Runs frames until the seconds are covered, so 1.25 s in quarter-second frames is five
        // frames. A span that is not a multiple of the frame runs over by part of a frame.
        for (float t = 0; t < seconds; t += frame)
        {
            _engine.RunFrame(frame);
        }
    }

    [Fact]
    public void Instance_belongs_to_the_engine_running_the_frame_and_lives_on_its_named_object()
    {
        using var other = new Engine(new EngineOptions { AssetsFolder = NoAssets.Folder });
        Invoker? mine = null, again = null, theirs = null;

        InFrame(() => (mine, again) = (Invoker.Instance, Invoker.Instance));
        other.Post(() => theirs = Invoker.Instance);
        other.RunFrame(0.25f);

        Assert.NotNull(mine);
        Assert.Same(mine, again);
        Assert.NotSame(mine, theirs);
        Assert.Same(mine!.Object, _engine.Scenes.Find(FlowNames.InvokerObject));
        Assert.Same(theirs!.Object, other.Scenes.Find(FlowNames.InvokerObject));
        // Outside a frame there is no current engine to belong to, so asking for the instance
        // throws.
        Assert.Throws<InvalidOperationException>(() => Invoker.Instance);
    }

    [Fact]
    public void Calls_wait_for_real_time_while_the_game_is_frozen()
    {
        _engine.Clock.TimeScale = 0f;
        RunFor(1f);
        double scheduledAt = 0;

        InFrame(() =>
        {
            scheduledAt = _engine.Clock.RealTimePrecise;
            Invoker.InvokeDelayed(Note("late"), 1.5f);
        });
        // Five frames reach 1.25 s after scheduling, short of the 1.5 s delay; the sixth lands
        // exactly on it. Game time stays at 0 throughout.
        RunFor(1.25f);
        Assert.Empty(_ran);
        _engine.RunFrame(0.25f);

        Assert.Equal(["late"], _ran);
        Assert.Equal(scheduledAt + 1.5, _engine.Clock.RealTimePrecise);
        Assert.Equal(0f, _engine.Clock.Time);
    }

    [Fact]
    public void Calls_falling_due_in_one_pass_run_in_the_order_they_were_scheduled_and_only_once()
    {
        RunFor(1f);
        InFrame(() =>
        {
            Invoker.InvokeDelayed(Note("first, due later"), 0.5f);
            Invoker.InvokeDelayed(Note("second, due sooner"), 0.1f);
        }, seconds: 0.01f);

        // One long frame passes both due times at once, so the calls share a pass and scheduling
        // order decides, not the shorter delay. The further two seconds show that neither runs
        // again.
        _engine.RunFrame(1f);
        RunFor(2f);

        Assert.Equal(["first, due later", "second, due sooner"], _ran);
    }

    [Fact]
    public void A_call_scheduled_by_a_call_waits_for_the_next_pass_even_without_delay()
    {
        RunFor(1f);
        InFrame(() => Invoker.InvokeDelayed(() =>
        {
            _ran.Add("outer");
            Invoker.InvokeDelayed(Note("inner"), 0f);
        }, 0f));

        // The posted work runs before the scheduler's pass in the same frame, so a call without
        // delay already runs there. The inner call is added during that pass and has to wait,
        // which keeps a call that reschedules itself from looping within one frame.
        Assert.Equal(["outer"], _ran);
        _engine.RunFrame(0.25f);
        Assert.Equal(["outer", "inner"], _ran);
    }

    [Fact]
    public void A_failing_call_is_logged_runs_once_and_does_not_hold_up_the_others()
    {
        RunFor(1f);
        InFrame(() =>
        {
            // The throwing call is scheduled first, so the second one runs only if the pass
            // carries on after the exception.
            Invoker.InvokeDelayed(() => throw new InvalidOperationException("boom"), 0f);
            Invoker.InvokeDelayed(Note("after"), 0f);
        });
        RunFor(1f);

        Assert.Equal(["after"], _ran);
        Assert.Equal(1, _engine.Log.Count("boom"));
    }

    [Fact]
    public void A_call_made_in_the_first_frame_counts_its_delay_from_the_start_however_long_that_frame_took()
    {
        // The first frame takes 1.5 s, yet its call is due at 2 s from the start. The second call
        // is made at 1.75 s and is due at 3.75 s. The third frame reaches 2 s and runs the first
        // call alone.
        InFrame(() => Invoker.InvokeDelayed(Note("from start"), 2f), seconds: 1.5f);
        InFrame(() => Invoker.InvokeDelayed(Note("from now"), 2f), seconds: 0.25f);

        _engine.RunFrame(0.25f);
        Assert.Equal(["from start"], _ran);
        RunFor(2f);
        Assert.Equal(["from start", "from now"], _ran);
    }

    [Fact]
    public void A_game_frozen_since_its_start_still_waits_the_whole_delay()
    {
        _engine.Clock.TimeScale = 0f;
        // Game time is still 0 after these ten seconds, just as in a first frame. The call must
        // nevertheless count from now, so the start-of-game rule cannot rest on scaled time.
        RunFor(10f);

        InFrame(() => Invoker.InvokeDelayed(Note("later"), 2f));
        RunFor(1.75f);

        Assert.Empty(_ran);
        RunFor(0.25f);
        Assert.Equal(["later"], _ran);
    }

    [Fact]
    public void A_scene_change_drops_the_scheduler_with_its_calls_and_the_next_use_makes_a_fresh_one()
    {
        Invoker? first = null, second = null;
        InFrame(() =>
        {
            first = Invoker.Instance;
            Invoker.InvokeDelayed(Note("dropped"), 1f);
        });

        // The scheduler lives in the scene, so replacing the scene removes it together with the
        // pending call. Two seconds then pass the old due time without anything running.
        _engine.Scenes.CreateEmpty("Next");
        RunFor(2f);
        InFrame(() => second = Invoker.Instance);

        Assert.Empty(_ran);
        Assert.True(first!.Object.IsRemoved);
        Assert.NotSame(first, second);
        Assert.Equal("Next", second!.Object.Scene.Name);
    }

    [Fact]
    public void A_call_on_a_component_whose_object_was_removed_is_dropped()
    {
        var target = _engine.Scenes.CreateObject("Target").Attach<Recorder>();
        InFrame(() => Invoker.InvokeDelayed(target.Record, 1f));

        // The callback's target is a component whose object is gone by the due time. The call is
        // skipped quietly, with no error in the log.
        target.Object.Remove();
        RunFor(2f);

        Assert.Equal(0, target.Calls);
        Assert.Equal(0, _engine.Log.ErrorCount);
    }

    [Fact]
    public void Items_are_equal_by_callback_target_operation_and_due_time()
    {
        var a = new Recorder();
        var b = new Recorder();

        // Each mention of a.Record creates a new delegate, but delegates compare by target and
        // method, so two separately built items can be equal.
        Assert.Equal(new InvokableItem(a.Record, 2f), new InvokableItem(a.Record, 2f));
        Assert.NotEqual(new InvokableItem(a.Record, 2f), new InvokableItem(b.Record, 2f));
        Assert.NotEqual(new InvokableItem(a.Record, 2f), new InvokableItem(a.Record, 3f));
    }

    public sealed class Recorder : Platform.Scenes.Component
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Counting calls lets a test tell a dropped callback from one that ran. As a component,
        /// the recorder goes away with its object, which a plain lambda could not show.
        /// </summary>
        public void Record() => Calls++;
    }
}
