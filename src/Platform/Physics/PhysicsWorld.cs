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
/// <para>
/// This class is the front; each part owns its own state: <see cref="BodyRegistry"/> (who is in the world),
/// <see cref="BodyBuilder"/> (library bodies and shapes, new or from <see cref="SpareBodies"/>), <see cref="BodySync"/> (transforms and bodies around
/// a step), <see cref="ProjectileSweeps"/>, <see cref="PairFilter"/> (ignored pairs, triggers in the
/// broadphase), <see cref="PairTracker"/> (overlaps and contacts from step to step), <see cref="EventDelivery"/>
/// and <see cref="WorldQueries"/>.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly StepClock _clock = new();
    private readonly ShapeIndex _shapes = new();
    private readonly EventDelivery _events;
    private readonly PairTracker _pairs;
    private readonly PairFilter _filter;
    private readonly SpareBodies _spares = new();
    private readonly BodyBuilder _builder;
    private readonly BodySync _sync;
    private readonly ProjectileSweeps _sweeps;
    private readonly BodyRegistry _registry;
    private readonly WorldQueries _queries;
    private bool _warmUpDue;

    /// <param name="warmUp">False only where a test shows that the warm-up changes nothing.</param>
    internal PhysicsWorld(Log log, bool warmUp)
    {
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
        _warmUpDue = warmUp;
        if (!warmUp)
        {
            _world.BroadPhaseFilter = _filter;
        }
        _builder = new BodyBuilder(_world, _clock, _shapes, _pairs, _spares, log);
        _sync = new BodySync(_builder, _pairs, log);
        _sweeps = new ProjectileSweeps(_world, _clock, _sync, _builder, _filter, _pairs, _events);
        _registry = new BodyRegistry(_builder, _pairs, _filter, log);
        _queries = new WorldQueries(_world, _registry);
    }

    /// <summary>Queries join waiting bodies first, so they too warm the library up before the first one.</summary>
    private WorldQueries Queries
    {
        get
        {
            WarmUpBeforeTheFirstBody();
            return _queries;
        }
    }

    /// <summary>Gravity in units per second squared, for bodies with <see cref="RigidBody.useGravity"/>.</summary>
    public Vector3 Gravity
    {
        get => JitterMath.ToVector(_world.Gravity);
        set => _world.Gravity = JitterMath.IsFinite(value) ? JitterMath.ToJ(value) : _world.Gravity;
    }

    /// <summary>Advances the world by <paramref name="seconds"/> (the fixed step).</summary>
    internal void Step(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            return;
        }
        _clock.Begin(seconds);
        _registry.CompactEntries();
        WarmUpBeforeTheFirstBody();
        _registry.Join();
        _events.Stepping = true;
        try
        {
            _sync.Prepare(_registry.Entries, seconds);
            _sweeps.Run(seconds);
            _world.Step(seconds, multiThread: false);
            _sync.Finish();
            _pairs.GatherContacts(_sync.Moving, anyContacts: _world.RawData.Contacts.Length > 0);
            _pairs.GatherTriggers();
        }
        finally
        {
            _events.Stepping = false;
        }
    }

    internal void AddCollider(Collider collider) => _registry.AddCollider(collider);

    /// <summary>Takes a collider out at once; pairs it was in end with an exit on the other side.</summary>
    internal void RemoveCollider(Collider collider) => _registry.RemoveCollider(collider);

    /// <summary>Switched off: taken out at once as by <see cref="RemoveCollider"/>, keeping what it can to join again.</summary>
    internal void DisableCollider(Collider collider) => _registry.DisableCollider(collider);

    /// <summary>The collider is gone for good: forget the pairs it ignored.</summary>
    internal void ForgetCollider(Collider collider) => _registry.ForgetCollider(collider);

    internal void AddBody(RigidBody body) => _registry.AddBody(body);

    internal void RemoveBody(RigidBody body) => _registry.RemoveBody(body);

    /// <summary>
    /// A hash of where every live body is, bit for bit, in the order they joined the world: two runs that
    /// agree on it after a step have not drifted apart, so a replay can name the first step that differs.
    /// </summary>
    public uint PositionChecksum() => _registry.PositionChecksum();

    /// <summary>Hands the events gathered by the last step to the components, then forgets them.</summary>
    internal void DeliverEvents() => _events.Deliver();

    /// <summary>How many primitive meshes this world has generated for its colliders, to show that they share them.</summary>
    internal int PrimitiveMeshBuilds => _builder.PrimitiveMeshBuilds;

    /// <summary>
    /// The nearest collider along a ray. <paramref name="maxDistance"/> may be <see cref="float.PositiveInfinity"/>.
    /// Swept (continuous) bodies are not seen. A ray starting inside a solid hits it at distance 0 with a zero normal;
    /// triangle meshes are seen from their front faces only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RayHit hit) =>
        Queries.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);

    /// <summary>The nearest collider along a ray, every layer, triggers included.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit) =>
        Queries.Raycast(origin, direction, float.PositiveInfinity, Layers.All, includeTriggers: true, out hit);

    /// <summary>
    /// Every collider along a ray, once each at its nearest point, added to <paramref name="hits"/> nearest first.
    /// Returns how many were added.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> hits, int layerMask, bool includeTriggers) =>
        Queries.RaycastAll(origin, direction, maxDistance, hits, layerMask, includeTriggers);

    /// <summary>
    /// The first collider on the segment from <paramref name="from"/> to <paramref name="to"/> in the layers of
    /// <paramref name="layerMask"/>; an empty mask never blocks.
    /// </summary>
    public bool Linecast(Vector3 from, Vector3 to, int layerMask, bool includeTriggers, out RayHit hit) =>
        Queries.Linecast(from, to, layerMask, includeTriggers, out hit);

    /// <summary>True when the segment crosses a collider of <paramref name="layerMask"/> (triggers not counted).</summary>
    public bool Linecast(Vector3 from, Vector3 to, int layerMask) => Queries.Linecast(from, to, layerMask, includeTriggers: false, out _);

    /// <summary>
    /// Adds to <paramref name="colliders"/> every collider that overlaps the sphere, each once (an object with two
    /// colliders in range is added twice, once per collider). Returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> colliders, int layerMask, bool includeTriggers) =>
        Queries.OverlapSphere(center, radius, colliders, layerMask, includeTriggers);

    /// <summary>
    /// Makes two colliders pass through each other with no collision or trigger events (or undoes it). Works
    /// before either has joined the world, e.g. right after spawning; a contact or overlap in progress ends
    /// silently.
    /// </summary>
    public void IgnorePair(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
        {
            return;
        }
        _registry.EnsureId(a);
        _registry.EnsureId(b);
        _filter.SetIgnored(a, b, ignore);
    }

    /// <summary>
    /// Once, on the thread that steps, just before the first body of ours joins: scenes without bodies (the
    /// title, the menus) never pay for it, the library's per-thread buffers grow on the thread that uses them,
    /// and no body of ours is in the world yet. The filter comes after: the throw-away bodies are the library's own.
    /// </summary>
    private void WarmUpBeforeTheFirstBody()
    {
        if (_warmUpDue && _registry.HasWaiting)
        {
            _warmUpDue = false;
            LibraryWarmUp.Run(_world, _spares);
            _world.BroadPhaseFilter = _filter;
        }
    }

    /// <summary>Frees the library's native buffers.</summary>
    public void Dispose() => _world.Dispose();
}
