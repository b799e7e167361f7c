using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Physics.Internal;

namespace Tiltstrike.Platform.Physics;

/// <summary>
/// The rigid-body world the frame loop steps at the fixed rate. Each step: bodies take their pose from
/// transforms that components moved, swept bodies are cast along their motion, the world is simulated, the
/// poses are written back, and trigger and collision events are gathered. <see cref="DeliverEvents"/> then
/// hands them to every live component (enabled or not) of each collider's object and of its body's object:
/// trigger enter once, stay on every step of the overlap (the entering step included), exit on separation or
/// at once when the other side leaves the world; a collision once when two solids start touching. Two static
/// colliders never report each other. Queries see colliders from the moment they are enabled.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Log _log;
    private readonly World _world;
    private readonly List<BodyEntry> _entries = [];
    private readonly List<(Collider Collider, int Ticket)> _waiting = [];
    private readonly List<BodyEntry> _unbuilt = [];
    private readonly StepClock _clock = new();
    private readonly ShapeIndex _shapes = new();
    private readonly EventDelivery _events;
    private readonly PairTracker _pairs;
    private readonly PairFilter _filter;
    private readonly BodyBuilder _builder;
    private readonly BodySync _sync;
    private readonly ProjectileSweeps _sweeps;
    private int _nextColliderId;
    private int _nextTicket;
    private int _retiredEntries;

    public PhysicsWorld(Log log)
    {
        _log = log;
        _events = new EventDelivery(log);
        _pairs = new PairTracker(_clock, _shapes, _events);
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            SolverIterations = (6, 2),
            // The same set-up in the same order gives the same run on any machine, so replays hold.
            SolveMode = SolveMode.Deterministic,
        };
        _filter = new PairFilter(_world, _pairs, _shapes);
        _world.BroadPhaseFilter = _filter;
        _builder = new BodyBuilder(_world, _clock, _shapes, _pairs, log);
        _sync = new BodySync(_builder, _pairs, log);
        _sweeps = new ProjectileSweeps(_world, _clock, _sync, _builder, _filter, _pairs, _events);
        _rayPre = AcceptForQuery;
        _rayAllPost = CollectRayHit;
    }

    /// <summary>Gravity in units per second squared, for bodies with <see cref="RigidBody.useGravity"/>.</summary>
    public Vector3 Gravity
    {
        get => JitterMath.ToVector(_world.Gravity);
        set => _world.Gravity = JitterMath.IsFinite(value) ? JitterMath.ToJ(value) : _world.Gravity;
    }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _clock.Number;

    /// <summary>Advances the world by <paramref name="seconds"/> (the fixed step).</summary>
    internal void Step(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            return;
        }
        _clock.Begin(seconds);
        CompactEntries();
        Sync();
        _events.Stepping = true;
        try
        {
            _sync.Prepare(_entries, seconds);
            _sweeps.Run(seconds);
            _world.Step(seconds, multiThread: false);
            _sync.Finish();
            _pairs.GatherContacts(_sync.Moving);
            _pairs.GatherTriggers();
        }
        finally
        {
            _events.Stepping = false;
        }
    }

    /// <summary>Joins colliders and bodies that became active since the last step, so queries see them at once.</summary>
    private void Sync()
    {
        if (_unbuilt.Count > 0)
        {
            // A handler run by a build (an exit) may add more; take them in order.
            for (int i = 0; i < _unbuilt.Count; i++)
            {
                BodyEntry entry = _unbuilt[i];
                if (entry.Owner?.Entry == entry && !entry.IsContinuous && entry.Body is null && !entry.Excluded)
                {
                    _builder.Build(entry);
                }
            }
            _unbuilt.Clear();
        }
        if (_waiting.Count == 0)
        {
            return;
        }
        // In the order they were enabled, so the same scene builds the same world.
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            (Collider collider, int ticket) = _waiting[i];
            if (collider.WaitingTicket != ticket)
            {
                continue;
            }
            if (TryJoin(collider))
            {
                collider.WaitingTicket = 0;
            }
            else
            {
                _waiting[kept++] = (collider, ticket);
            }
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }

    /// <summary>Hands the events gathered by the last step to the components, then forgets them.</summary>
    internal void DeliverEvents() => _events.Deliver();

    /// <summary>Frees the library's native buffers.</summary>
    public void Dispose() => _world.Dispose();
}
