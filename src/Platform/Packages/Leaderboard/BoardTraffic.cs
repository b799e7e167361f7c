namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>
/// The engine's board requests: each one runs on a background task through one shared HTTP client with a
/// timeout, never throws into the game, and hands its outcome to the main thread.
/// </summary>
public sealed class BoardTraffic
{
    /// <summary>How long one request may take before it counts as failed.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    // One client for the whole process, as the HTTP stack intends: it pools connections and holds no game state.
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout,
    };

    private readonly Engine _engine;
    private int _inFlight;
    private int _earnedInFlight;

    private BoardTraffic(Engine engine) => _engine = engine;

    /// <summary>Requests started and not yet answered, failed or timed out.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Requests in flight that carry something the player earned (score posts): closing the game waits for them.</summary>
    public int EarnedInFlight => Volatile.Read(ref _earnedInFlight);

    public static BoardTraffic Of(Engine engine) => engine.GetOrAddService(static e => new BoardTraffic(e));

    /// <summary>
    /// Starts a GET of <paramref name="url"/> and returns at once. On the main thread, early in a later frame,
    /// <paramref name="answered"/> gets the body of a successful answer; a failure becomes a log line.
    /// </summary>
    public void Get(string url, Action<string>? answered) => Send(url, answered, earned: false);

    /// <summary>
    /// As <see cref="Get"/>, for a request that carries something the player earned (a score post);
    /// <paramref name="failed"/>, when given, runs on the main thread instead of <paramref name="answered"/> when it fails.
    /// </summary>
    public void Deliver(string url, Action<string>? answered, Action? failed = null) => Send(url, answered, earned: true, failed);

    private void Send(string url, Action<string>? answered, bool earned, Action? failed = null)
    {
        Interlocked.Increment(ref _inFlight);
        if (earned)
        {
            Interlocked.Increment(ref _earnedInFlight);
        }
        _ = Task.Run(async () =>
        {
            try
            {
                using HttpResponseMessage response = await s_http.GetAsync(url).ConfigureAwait(false);
                string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    _engine.Post(() => answered?.Invoke(body));
                }
                else
                {
                    _engine.Post(() =>
                    {
                        _engine.Log.Warning($"Leaderboard: the board answered {(int)response.StatusCode} {response.ReasonPhrase}: {body.Trim()}");
                        failed?.Invoke();
                    });
                }
            }
            catch (Exception error)
            {
                string reason = error is TaskCanceledException ? $"no answer within {Timeout.TotalSeconds:0} s" : error.Message;
                _engine.Post(() =>
                {
                    _engine.Log.Warning($"Leaderboard: the board cannot be reached ({reason})");
                    failed?.Invoke();
                });
            }
            finally
            {
                // After the answer is handed to the main thread, so whoever sees the count drop finds it queued.
                if (earned)
                {
                    Interlocked.Decrement(ref _earnedInFlight);
                }
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }

    /// <summary>Counts work the board's answers depend on (its own start) as a request in flight until <see cref="Release"/>.</summary>
    internal void Hold() => Interlocked.Increment(ref _inFlight);

    internal void Release() => Interlocked.Decrement(ref _inFlight);

    /// <summary>Blocks until no request is in flight or <paramref name="limit"/> has passed; for closing down and tests.</summary>
    public bool WaitUntilIdle(TimeSpan limit) => SpinWait.SpinUntil(() => InFlight == 0, limit);
}
