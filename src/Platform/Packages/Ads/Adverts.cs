using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Packages.Ads;

/// <summary>
/// Stand-in for the advertising service, behaving as a real one does: the first initialisation of a run fixes
/// the game identifier and test flag; each configured placement fills after a delay; showing plays an advert
/// (a card the window draws; headless, just its timeline) and reports its start and end; banners sit at one of
/// seven positions. Reports are queued and handed to the listeners on the main thread early in the next
/// frame, never inside another component's hook and never to a component that has been removed.
/// Nothing is downloaded: every advert is the game's own.
/// </summary>
public sealed partial class Adverts
{
    private readonly Engine _engine;
    private readonly List<string> _interstitials = [];
    private readonly List<IAdListener> _listeners = [];
    private readonly HashSet<string> _placements;
    private readonly Action _tick;
    private double _filledAt = double.PositiveInfinity;
    private bool _filled;
    private bool _ticking;

    public Adverts(Engine engine, AdSettings settings)
    {
        _engine = engine;
        Settings = settings;
        _placements = new HashSet<string>(settings.Placements, StringComparer.Ordinal);
        // One delegate for the life of the service: the clockwork is queued every frame.
        _tick = Tick;
    }

    public AdSettings Settings { get; private set; }

    /// <summary>The identifier the service was initialised with; null before initialisation.</summary>
    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public bool IsInitialised => GameId is not null;

    /// <summary>Placements of the interstitials requested so far, oldest first.</summary>
    public IReadOnlyList<string> InterstitialRequests => _interstitials;

    /// <summary>The engine's adverts, made on first use with the settings from its assets folder.</summary>
    public static Adverts Of(Engine engine) =>
        engine.GetOrAddService(static e => new Adverts(e, AdSettings.Read(e.Scenes.AssetsFolder, e.Log)));

    /// <summary>Replaces the settings (a test's timeline, the command line's outcome); only before initialisation.</summary>
    public void Use(AdSettings settings)
    {
        if (IsInitialised)
        {
            _engine.Log.Warning("Adverts: the settings cannot change once the service is initialised");
            return;
        }
        Settings = settings;
        _placements.Clear();
        _placements.UnionWith(settings.Placements);
    }

    /// <summary>The first call of a run starts the service and the fill; later calls change nothing.</summary>
    public void Initialise(string gameId, bool testMode)
    {
        if (IsInitialised)
        {
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        if (gameId.Length == 0)
        {
            _engine.Log.Warning("Adverts: initialised without a game identifier");
        }
        else
        {
            _engine.Log.Info($"Adverts: initialised with game identifier \"{gameId}\"{(testMode ? " in test mode" : "")}");
        }
        if (Settings.Outcome != AdOutcome.None)
        {
            _filledAt = _engine.Clock.RealTimePrecise + Settings.FillDelaySeconds;
        }
        StartTicking();
    }

    /// <summary>Adds a listener; adding one already there keeps a single registration. It hears of placements already filled.</summary>
    public void AddListener(IAdListener listener)
    {
        if (_listeners.Contains(listener))
        {
            return;
        }
        _listeners.Add(listener);
        if (_filled)
        {
            foreach (string placement in Settings.Placements)
            {
                Report(listener, l => l.OnAdReady(placement));
            }
        }
    }

    public void RemoveListener(IAdListener listener) => _listeners.Remove(listener);

    /// <summary>Whether an advert of the placement can be shown now.</summary>
    public bool IsReady(string placement) => _filled && _placements.Contains(placement) && Playing is null;

    /// <summary>Asks for an interstitial without asking whether one is ready; it plays if there is one.</summary>
    public void RequestInterstitial(string placement)
    {
        _interstitials.Add(placement);
        _engine.Log.Info(IsInitialised
            ? $"Adverts: interstitial \"{placement}\" requested"
            : $"Adverts: interstitial \"{placement}\" requested before initialisation; nothing to show");
        if (IsReady(placement))
        {
            Show(placement);
        }
    }

    private void StartTicking()
    {
        if (_ticking)
        {
            return;
        }
        _ticking = true;
        _engine.Post(_tick);
    }

    /// <summary>The service's own clockwork, once a frame on the main thread: the fill and a playing advert.</summary>
    private void Tick()
    {
        double now = _engine.Clock.RealTimePrecise;
        if (!_filled && now >= _filledAt)
        {
            _filled = true;
            foreach (string placement in Settings.Placements)
            {
                ReportAll(l => l.OnAdReady(placement));
            }
        }
        AdvancePlaying(now);
        // Queued again for the next frame: work queued by queued work waits a frame.
        _engine.Post(_tick);
    }

    /// <summary>Queues a report for every listener registered when it is delivered.</summary>
    private void ReportAll(Action<IAdListener> report) => _engine.Post(() =>
    {
        foreach (IAdListener listener in _listeners.ToArray())
        {
            Deliver(listener, report);
        }
    });

    private void Report(IAdListener listener, Action<IAdListener> report) => _engine.Post(() => Deliver(listener, report));

    private void Deliver(IAdListener listener, Action<IAdListener> report)
    {
        if (listener is Component { State: ComponentState.Removed })
        {
            // Its object is gone (a scene change, or its own removal): it hears nothing more.
            _listeners.Remove(listener);
            return;
        }
        if (_listeners.Contains(listener))
        {
            report(listener);
        }
    }
}
