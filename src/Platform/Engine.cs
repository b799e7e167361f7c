using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Messaging;
using Tiltstrike.Platform.Net;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Storage;
using Tiltstrike.Platform.Timing;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform;

/// <summary>
/// One running game: clock, scenes, physics, input, preferences, log and services. Nothing is static, so
/// several engines (parallel tests) never share state.
/// </summary>
public sealed partial class Engine : IDisposable
{
    // Any fixed value works; it only keeps the cosmetic stream from repeating the gameplay one.
    private const int CosmeticSeedMix = 0x5EED_C05;

    [ThreadStatic]
    private static Engine? t_current;

    private readonly MainThreadQueue _mainThread = new();
    private readonly Action<Exception> _mainThreadFailed;
    private readonly Func<bool> _backgroundWorkMovedOn;
    private List<SceneObject> _removals = [];
    private List<SceneObject> _removalBatch = [];
    private readonly Dictionary<Type, object> _services = [];
    private bool _sceneShown;
    private HudSystem? _hudSystem;
    private int _backgroundWork;
    private readonly DataFolderClaim? _claim;

    /// <summary>Rises whenever an object's activity or parent, or a component's presence or enabled flag, changes; layouts kept between frames compare it.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Lists lent to activity changes, which run on every spawn.</summary>
    internal ScratchLists<SceneObject> ObjectLists { get; } = new();

    internal ScratchLists<Component> ComponentLists { get; } = new();

    public Engine(EngineOptions options)
    {
        Options = options;
        Log = new Log(options.EchoLog);
        string? sharedBy = null;
        if (options.DataFolder is not null)
        {
            _claim = DataFolderClaim.Take(options.DataFolder);
            Log.WriteToFile(Path.Combine(options.DataFolder, _claim.LogFile));
            if (!_claim.OwnsFolder)
            {
                sharedBy = $"Progress is not saved: another copy of the game is using {options.DataFolder}";
                Log.Warning($"Another copy of the game is using the data folder {options.DataFolder}: this one logs to {_claim.LogFile} and does not save preferences");
            }
        }
        Catalog = new ComponentCatalog();
        foreach (System.Reflection.Assembly assembly in options.ComponentAssemblies)
        {
            Catalog.Register(assembly);
        }
        Preferences = new PreferenceStore(options.DataFolder is null ? null : Path.Combine(options.DataFolder, DataFolder.PreferencesFile), Log, sharedBy);
        Random = new GameRandom(options.Seed);
        CosmeticRandom = new Random(unchecked(options.Seed ^ CosmeticSeedMix));
        Network = new Reachability { ForcedOffline = options.ForceOffline };
        var operations = new OperationCache();
        Messages = new Messenger(Log, operations);
        Routines = new RoutineRunner(Clock, Log, operations);
        Components = new ComponentRegistry(Log);
        Physics = new PhysicsWorld(Log, warmUp: !options.SkipPhysicsWarmUp);
        Scenes = new SceneDirector(this, options.AssetsFolder, Catalog);
        // What is down as a scene appears was pressed for the one before: it must not act in the new one.
        // The first scene has none before it, and a script's first step may press on its first frame.
        Scenes.SceneLoaded += _ =>
        {
            if (_sceneShown)
            {
                Input.SceneStarted();
            }
            _sceneShown = true;
        };
        Poses = new PoseSnapshot(Scenery);
        SoundBoard = new SoundBoard(this);
        _backgroundWorkMovedOn = BackgroundWorkMovedOn;
        _mainThreadFailed = error => Log.Error($"Main-thread callback failed: {error.GetType().Name}: {error.Message}");
        Replays = new Replays.Replays(this);
    }

    /// <summary>The engine running the current frame on this thread, for the few types that must be reached without an object.</summary>
    public static Engine? Current => t_current;

    public EngineOptions Options { get; }

    public Clock Clock { get; } = new();

    public Log Log { get; }

    public InputState Input { get; } = new();

    public PreferenceStore Preferences { get; }

    public SceneDirector Scenes { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>Poses of drawn things at the last two physics steps, which drawing interpolates between.</summary>
    public PoseSnapshot Poses { get; }

    public Reachability Network { get; }

    /// <summary>The seeded source of every draw that changes the run (shot spread, spawns); replays depend on it.</summary>
    public GameRandom Random { get; }

    /// <summary>Records runs and plays recordings back.</summary>
    public Replays.Replays Replays { get; }

    /// <summary>
    /// The seeded source of draws only the eye sees (camera shake, sparks), kept apart so adding an effect
    /// leaves every gameplay draw, and so every replay, as it was.
    /// </summary>
    public Random CosmeticRandom { get; }

    public ComponentCatalog Catalog { get; }

    /// <summary>
    /// Pointer, focus and layout of the HUD widgets. Made on first use, so a run that never shows a widget
    /// never runs the HUD's pass either.
    /// </summary>
    public HudSystem HudSystem => _hudSystem ??= new HudSystem(this);

    /// <summary>The voices playing and the volume settings.</summary>
    public SoundBoard SoundBoard { get; }

    /// <summary>The drawable things, kept in short lists for the renderer.</summary>
    public Scenery Scenery { get; } = new();

    /// <summary>The window, when there is one.</summary>
    public IFrameBackend? Backend { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Object trees removed since start, for reports and allocation checks.</summary>
    public long RemovedCount { get; private set; }

    /// <summary>
    /// Online as far as the game can tell (see <see cref="Reachability"/>): one reading a frame, which recordings
    /// keep and playbacks give back (see <see cref="Replays.Replays.Online"/>).
    /// </summary>
    public bool IsOnline => Replays.Online(inFrame: t_current == this);

    internal Messenger Messages { get; }

    internal RoutineRunner Routines { get; }

    internal ComponentRegistry Components { get; }

    /// <summary>Calls an operation bound by name with an optional text argument; false when the component has none that fits.</summary>
    public bool CallOperation(Component target, string operation, string? argument) => Messages.Operations.CallWithText(target, operation, argument);

    /// <summary>Asks the application to close after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Requests running off the main thread (downloads) whose results a frame is still waiting for.</summary>
    public int BackgroundWork => Volatile.Read(ref _backgroundWork);

    /// <summary>Counts a request running off the main thread until <see cref="EndBackgroundWork"/>; safe from any thread.</summary>
    public void BeginBackgroundWork() => Interlocked.Increment(ref _backgroundWork);

    public void EndBackgroundWork() => Interlocked.Decrement(ref _backgroundWork);

    /// <summary>
    /// Blocks until no background work runs or some of it has handed something over for the next frame to run
    /// (whether before the call or during it), or until <paramref name="limit"/> has passed; false on the limit.
    /// Work a frame queues for the next one does not end it.
    /// </summary>
    public bool WaitForBackgroundWork(TimeSpan limit) =>
        // The usual frame has nothing to wait for, and finds that out without allocating.
        BackgroundWorkMovedOn() || SpinWait.SpinUntil(_backgroundWorkMovedOn, limit);

    private bool BackgroundWorkMovedOn() => BackgroundWork == 0 || _mainThread.HoldsHandedOverWork;

    /// <summary>Queues work for the main thread; safe from any thread. It runs early in the next frame.</summary>
    public void Post(Action work) => _mainThread.Post(work, handedOver: t_current != this);

    /// <summary>Runs the work queued so far outside any frame, for a host finishing what is on its way once the frames have stopped.</summary>
    public void RunPosted() => DrainMainThread();

    /// <summary>Puts an optional package (adverts, analytics, …) in place, replacing one of its type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>The optional package of type <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T GetOrAddService<T>(Func<Engine, T> make) where T : class
    {
        if (GetService<T>() is { } existing)
        {
            return existing;
        }
        T made = make(this);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Removes an object and its descendants at the end of the frame; until then it still exists.</summary>
    public void Remove(SceneObject obj)
    {
        if (obj.IsRemoved || obj.IsRemovalPending)
        {
            return;
        }
        obj.IsRemovalPending = true;
        _removals.Add(obj);
    }

    public void Dispose()
    {
        Replays.Dispose();
        Preferences.SaveIfDirty();
        foreach (IDisposable service in _services.Values.OfType<IDisposable>())
        {
            service.Dispose();
        }
        Physics.Dispose();
        Network.Dispose();
        Log.Dispose();
        _claim?.Dispose();
    }
}
