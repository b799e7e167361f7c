namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>
/// The game's own board while it starts off the main thread, so the window need not wait for it. Until it
/// settles, clients aimed at the local default hold their requests, and waiting for board traffic (a headless
/// run's frames, closing down) waits for it too. A host may make it first and launch it later, once the start
/// of the game no longer needs the machine; requests are held from the moment it is made. It settles on the
/// main thread.
/// </summary>
public sealed class BoardStartup
{
    /// <summary>Longest the start may take before it counts as failed.</summary>
    public static readonly TimeSpan Limit = BoardTraffic.Timeout;

    private readonly Engine _engine;
    private readonly Func<CancellationToken, Task<Action>> _start;
    private readonly List<Action> _waiting = [];
    private int _launched;

    private BoardStartup(Engine engine, Func<CancellationToken, Task<Action>> start) => (_engine, _start) = (engine, start);

    /// <summary>True until the board answers or its start has failed.</summary>
    public bool Starting { get; private set; } = true;

    /// <summary>Why the board did not start, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether <see cref="Launch"/> has been called.</summary>
    public bool Launched => Volatile.Read(ref _launched) != 0;

    /// <summary>Held requests that carry something the player earned (score posts); main thread only.</summary>
    public int EarnedWaiting { get; private set; }

    /// <summary>The start under way or settled, or null when the game starts no board of its own.</summary>
    public static BoardStartup? Of(Engine engine) => engine.GetService<BoardStartup>();

    /// <summary>
    /// Runs <paramref name="start"/> in the background, cancelled after <see cref="Limit"/>. On success the
    /// action it returns runs on the main thread (it points the game at the board), then the start settles.
    /// </summary>
    public static BoardStartup Begin(Engine engine, Func<CancellationToken, Task<Action>> start)
    {
        BoardStartup startup = Prepare(engine, start);
        startup.Launch();
        return startup;
    }

    /// <summary>As <see cref="Begin"/>, but <paramref name="start"/> waits for <see cref="Launch"/>.</summary>
    public static BoardStartup Prepare(Engine engine, Func<CancellationToken, Task<Action>> start)
    {
        var startup = new BoardStartup(engine, start);
        engine.SetService(startup);
        return startup;
    }

    /// <summary>Starts the board in the background; once only, any thread.</summary>
    public void Launch()
    {
        if (Interlocked.Exchange(ref _launched, 1) != 0)
        {
            return;
        }
        BoardTraffic traffic = BoardTraffic.Of(_engine);
        traffic.Hold();
        _ = Task.Run(async () =>
        {
            using var limit = new CancellationTokenSource(Limit);
            try
            {
                Action ready = await _start(limit.Token).ConfigureAwait(false);
                _engine.Post(() =>
                {
                    ready();
                    Settle(null);
                });
            }
            catch (Exception error)
            {
                string reason = error is OperationCanceledException ? $"not started within {Limit.TotalSeconds:0} s" : error.Message;
                _engine.Post(() => Settle(reason));
            }
            finally
            {
                traffic.Release();
            }
        });
    }

    /// <summary>
    /// Runs <paramref name="then"/> once the start has settled (at once when it has); main thread only. A request
    /// that carries something the player earned (<paramref name="earned"/>) is one closing the game waits for.
    /// </summary>
    public void WhenSettled(Action then, bool earned = false)
    {
        if (Starting)
        {
            _waiting.Add(then);
            EarnedWaiting += earned ? 1 : 0;
        }
        else
        {
            then();
        }
    }

    private void Settle(string? failure)
    {
        Starting = false;
        Failure = failure;
        if (failure is not null)
        {
            _engine.Log.Warning($"Leaderboard: the game's own board cannot start ({failure}); the board stays empty");
        }
        foreach (Action then in _waiting)
        {
            then();
        }
        _waiting.Clear();
        EarnedWaiting = 0;
    }
}
