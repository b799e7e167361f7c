namespace Tiltstrike.Platform.Packages.Ads;

/// <summary>
/// Stand-in for the advertising service: initialisation with the game identifier, interstitial requests and
/// the banner. Nothing is shown; each call is logged and counted so runs and tests can see what the game
/// asked for. Rewarded videos join with the hangar.
/// </summary>
public sealed class Adverts
{
    private readonly Engine _engine;
    private readonly List<string> _interstitials = [];

    public Adverts(Engine engine, AdSettings settings)
    {
        _engine = engine;
        Settings = settings;
    }

    public AdSettings Settings { get; }

    /// <summary>The identifier the service was initialised with; null before initialisation.</summary>
    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public bool IsInitialised => GameId is not null;

    /// <summary>True once the banner has been hidden and destroyed.</summary>
    public bool BannerDestroyed { get; private set; }

    /// <summary>Placements of the interstitials requested so far, oldest first.</summary>
    public IReadOnlyList<string> InterstitialRequests => _interstitials;

    /// <summary>The engine's adverts, made on first use with the settings from its assets folder.</summary>
    public static Adverts Of(Engine engine)
    {
        if (engine.GetService<Adverts>() is { } existing)
        {
            return existing;
        }
        var adverts = new Adverts(engine, AdSettings.Read(engine.Scenes.AssetsFolder, engine.Log));
        engine.SetService(adverts);
        return adverts;
    }

    public void Initialise(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        if (gameId.Length == 0)
        {
            _engine.Log.Warning("Adverts: initialised without a game identifier");
            return;
        }
        _engine.Log.Info($"Adverts: initialised with game identifier \"{gameId}\"{(testMode ? " in test mode" : "")}");
    }

    /// <summary>Asks for an interstitial without asking whether one is ready; the stand-in never shows one.</summary>
    public void RequestInterstitial(string placement)
    {
        _interstitials.Add(placement);
        _engine.Log.Info(IsInitialised
            ? $"Adverts: interstitial \"{placement}\" requested"
            : $"Adverts: interstitial \"{placement}\" requested before initialisation; nothing to show");
    }

    /// <summary>Hides the banner; with <paramref name="destroy"/> it is gone until something shows a new one.</summary>
    public void HideBanner(bool destroy)
    {
        BannerDestroyed |= destroy;
        _engine.Log.Info(destroy ? "Adverts: banner hidden and destroyed" : "Adverts: banner hidden");
    }
}
