/*
 * Keeps two lists, running routines and scheduled by-name calls, and drives both from Run against
 * the clock's scaled and real time. Calls go first, then routines. Owners' code may start,
 * schedule, stop or cancel while a pass is under way, so those methods only append or mark, and
 * each pass drops ended entries after its loop. An exception from a call, a routine step or a
 * condition is logged; it ends a routine, but a repeating call carries on.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Messaging;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Timing;

/// <summary>Resumes timed routines and fires delayed and repeating by-name calls, once per frame.</summary>
internal sealed class RoutineRunner
{
    private readonly Clock _clock;
    private readonly Log _log;
    private readonly OperationCache _operations;
    private readonly List<Routine> _routines = [];
    private readonly List<ScheduledCall> _calls = [];
    // Calls that have run or were cancelled, kept for the next schedule: a timed call costs nothing once warm.
    private readonly Stack<ScheduledCall> _spareCalls = new();

    public RoutineRunner(Clock clock, Log log, OperationCache operations)
    {
        _clock = clock;
        _log = log;
        _operations = operations;
    }

    public Routine Start(Component owner, IEnumerator<Delay?> body, string? name)
    {
        var routine = new Routine(owner, body, name);
        // Like a call: the routine runs at once up to its first wait.
        if (Advance(routine))
        {
            _routines.Add(routine);
        }
        // A routine that finishes, fails or stops itself before its first wait is never listed;
        // the caller still gets it back, with IsRunning false.
        return routine;
    }

    public Routine? StartByName(Component owner, string operation)
    {
        Func<Component, IEnumerator<Delay?>>? factory = _operations.FindRoutine(owner.GetType(), operation);
        if (factory is null)
        {
            _log.Error($"{owner.GetType().Name} on \"{owner.Object.Path}\" has no routine named \"{operation}\"");
            return null;
        }
        IEnumerator<Delay?> body;
        try
        {
            body = factory(owner);
        }
        catch (Exception error)
        {
            // Only errors from making the body land here. Those from its steps are handled in
            // Advance, so a failing first step gives the caller an ended routine rather than null.
            _log.Error($"Routine \"{operation}\" of {owner.GetType().Name} on \"{owner.Object.Path}\" failed: {error.Message}");
            return null;
        }
        return Start(owner, body, operation);
    }

    /// <summary>
    /// Stop disposes the body and clears IsRunning but leaves the list alone; the next RunRoutines
    /// removes the entry.
    /// </summary>
    public void StopAll(Component owner)
    {
        foreach (Routine routine in _routines)
        {
            if (routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    public void Schedule(Component owner, string operation, float delaySeconds, float? everySeconds)
    {
        Action<Component>? call = _operations.FindNoArgument(owner.GetType(), operation);
        if (call is null)
        {
            _log.Error($"{owner.GetType().Name} on \"{owner.Object.Path}\" has no operation named \"{operation}\" to call");
            return;
        }
        // Null, meaning a one-off call, does not match. An interval of 0 would never move DueAt
        // past the present, so the call would repeat up to the cap in every frame.
        if (everySeconds is <= 0f)
        {
            _log.Error($"Repeating call \"{operation}\" needs an interval above 0 s; it was {everySeconds} s");
            return;
        }
        // Due on scaled time, so a frozen clock holds the call back. A negative delay counts as 0,
        // which is due at the next RunCalls.
        double dueAt = _clock.TimePrecise + Math.Max(0f, delaySeconds);
        if (_spareCalls.TryPop(out ScheduledCall? spare))
        {
            spare.Set(owner, operation, call, dueAt, everySeconds);
            _calls.Add(spare);
            return;
        }
        var scheduled = new ScheduledCall();
        scheduled.Set(owner, operation, call, dueAt, everySeconds);
        _calls.Add(scheduled);
    }

    /// <summary>
    /// A null operation cancels all of the owner's calls. Entries are only marked, because a call
    /// may cancel during RunCalls, whose index loop needs positions to stay put.
    /// </summary>
    public void Cancel(Component owner, string? operation)
    {
        foreach (ScheduledCall call in _calls)
        {
            if (call.Owner == owner && (operation is null || call.Operation == operation))
            {
                call.Cancelled = true;
            }
        }
    }

    /// <summary>
    /// A one-off call still counts as pending while it runs, since it is marked as ended only after
    /// it returns.
    /// </summary>
    public bool IsPending(Component owner, string operation) =>
        _calls.Exists(c => !c.Cancelled && c.Owner == owner && c.Operation == operation);

    /// <summary>Once per frame, after the per-frame pass.</summary>
    public void Run()
    {
        RunCalls();
        RunRoutines();
    }

    private void RunRoutines()
    {
        // Fixed before the loop: routines started by a step land beyond it and are first looked at
        // in the next pass.
        int count = _routines.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            Routine routine = _routines[i];
            if (!routine.IsRunning)
            {
                anyEnded = true;
                continue;
            }
            // An inactive object ends its routines for good rather than pausing them; RunCalls, by
            // contrast, tests only for removal.
            if (routine.Owner.State is ComponentState.Removed || !routine.Owner.Object.ActiveInHierarchy)
            {
                routine.Stop();
                anyEnded = true;
                continue;
            }
            if (IsReady(routine) && !Advance(routine))
            {
                anyEnded = true;
            }
        }
        if (anyEnded)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
        }
    }

    private bool IsReady(Routine routine)
    {
        // Without this, a routine started by a call in this frame's RunCalls and waiting for null
        // or zero seconds would take a second step in the same frame.
        if (_clock.Frame <= routine.YieldFrame)
        {
            return false;
        }
        return routine.Waiting switch
        {
            null => true,
            Delay.ScaledSeconds => _clock.TimePrecise >= routine.ResumeAt,
            Delay.RealSecondsDelay => _clock.RealTimePrecise >= routine.ResumeAt,
            Delay.UntilDelay until => Check(routine, until.Condition),
            _ => true,
        };
    }

    private bool Check(Routine routine, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception error)
        {
            Fault(routine, error);
            // This only means "not ready", which RunRoutines does not count as an end, so the
            // stopped routine may stay listed until the next pass.
            return false;
        }
    }

    /// <summary>Runs the routine to its next wait; false once it has ended.</summary>
    private bool Advance(Routine routine)
    {
        try
        {
            if (!routine.IsRunning || !routine.Body.MoveNext())
            {
                routine.Stop();
                return false;
            }
        }
        catch (Exception error)
        {
            Fault(routine, error);
            return false;
        }
        Delay? wait = routine.Body.Current;
        routine.Waiting = wait;
        routine.YieldFrame = _clock.Frame;
        // Counted from the clock at the yield, not from the previous ResumeAt, so lateness adds
        // up: a 0.5 s wait due at 10.5 but resumed at 10.53 is followed by one due at 11.03.
        routine.ResumeAt = wait switch
        {
            Delay.ScaledSeconds scaled => _clock.TimePrecise + scaled.Duration,
            Delay.RealSecondsDelay real => _clock.RealTimePrecise + real.Duration,
            _ => 0d,
        };
        // A body can stop its own routine and still reach a yield, so having yielded is not enough
        // to keep it.
        return routine.IsRunning;
    }

    private void Fault(Routine routine, Exception error)
    {
        _log.Error($"Routine {routine.Name ?? "(unnamed)"} of {routine.Owner.GetType().Name} on \"{routine.Owner.Object.Path}\" failed: {error.GetType().Name}: {error.Message}");
        routine.Stop();
    }

    private void RunCalls()
    {
        int count = _calls.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            ScheduledCall call = _calls[i];
            if (call.Cancelled || call.Owner.State is ComponentState.Removed)
            {
                // Marks calls of removed owners too, since SpareEnded collects by this flag alone.
                call.Cancelled = true;
                anyEnded = true;
                continue;
            }
            // A long frame can pass several due times of a repeating call; each one is made up.
            int guard = 0;
            // With an interval of 0.5, due at 10 and the clock at 11.2, the call runs for 10, 10.5
            // and 11 and is next due at 11.5. Reaching 1000 runs ends the pass, not the call: what
            // is left stays due for the next frame. Testing Cancelled each time lets a call cancel
            // its own remaining repeats.
            while (!call.Cancelled && _clock.TimePrecise >= call.DueAt && guard++ < 1000)
            {
                try
                {
                    call.Call(call.Owner);
                }
                catch (Exception error)
                {
                    _log.Error($"Call \"{call.Operation}\" of {call.Owner.GetType().Name} on \"{call.Owner.Object.Path}\" failed: {error.GetType().Name}: {error.Message}");
                }
                if (call.Every is { } every)
                {
                    // Added to the due time rather than to the clock, so repeats do not drift. It
                    // is reached after a failure as well.
                    call.DueAt += every;
                }
                else
                {
                    call.Cancelled = true;
                }
            }
            anyEnded |= call.Cancelled;
        }
        if (anyEnded)
        {
            SpareEnded();
        }
    }

    /// <summary>Drops the ended calls, in order, and keeps their objects for reuse; nothing else holds them.</summary>
    private void SpareEnded()
    {
        // Compacts in place: with A kept, B ended and C kept, C moves to index 1 and the last slot
        // is cut off. Each ended call is pushed once; twice would let two schedules share one
        // object.
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            ScheduledCall call = _calls[i];
            if (call.Cancelled)
            {
                call.Clear();
                _spareCalls.Push(call);
            }
            else
            {
                _calls[kept++] = call;
            }
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    private sealed class ScheduledCall
    {
        public Component Owner { get; private set; } = null!;
        public string Operation { get; private set; } = "";
        public Action<Component> Call { get; private set; } = static _ => { };
        public double DueAt { get; set; }
        public float? Every { get; private set; }
        public bool Cancelled { get; set; }

        /// <summary>
        /// Must set every property, because a spare still carries its last Operation, DueAt and
        /// Every, and Cancelled is still true.
        /// </summary>
        public void Set(Component owner, string operation, Action<Component> call, double dueAt, float? every)
        {
            Owner = owner;
            Operation = operation;
            Call = call;
            DueAt = dueAt;
            Every = every;
            Cancelled = false;
        }

        /// <summary>A spare call lets go of its component, so a removed object is not kept alive by the pool.</summary>
        public void Clear()
        {
            Owner = null!;
            Call = static _ => { };
        }
    }
}
