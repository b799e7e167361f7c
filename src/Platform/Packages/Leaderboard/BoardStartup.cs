namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>
/// The game's own board while it starts off the main thread, so the window need not wait for it. Until it
/// settles, clients aimed at the local default hold their requests, and waiting for board traffic (a headless
/// run's frames, closing down) waits for it too. It settles on the main thread.
/// </summary>
public sealed class BoardStartup
{
    /// <summary>Longest the start may take before it counts as failed.</summary>
    public static readonly TimeSpan Limit = BoardTraffic.Timeout;

    private readonly Engine _engine;
    private readonly List<Action> _waiting = [];

    private BoardStartup(Engine engine) => _engine = engine;

    /// <summary>True until the board answers or its start has failed.</summary>
    public bool Starting { get; private set; } = true;

    /// <summary>Why the board did not start, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The start under way or settled, or null when the game starts no board of its own.</summary>
    public static BoardStartup? Of(Engine engine) => engine.GetService<BoardStartup>();

    /// <summary>
    /// Runs <paramref name="start"/> in the background, cancelled after <see cref="Limit"/>. On success the
    /// action it returns runs on the main thread (it points the game at the board), then the start settles.
    /// </summary>
    public static BoardStartup Begin(Engine engine, Func<CancellationToken, Task<Action>> start)
    {
        var startup = new BoardStartup(engine);
        engine.SetService(startup);
        BoardTraffic traffic = BoardTraffic.Of(engine);
        traffic.Hold();
        _ = Task.Run(async () =>
        {
            using var limit = new CancellationTokenSource(Limit);
            try
            {
                Action ready = await start(limit.Token).ConfigureAwait(false);
                engine.Post(() =>
                {
                    ready();
                    startup.Settle(null);
                });
            }
            catch (Exception error)
            {
                string reason = error is OperationCanceledException ? $"not started within {Limit.TotalSeconds:0} s" : error.Message;
                engine.Post(() => startup.Settle(reason));
            }
            finally
            {
                traffic.Release();
            }
        });
        return startup;
    }

    /// <summary>Runs <paramref name="then"/> once the start has settled (at once when it has); main thread only.</summary>
    public void WhenSettled(Action then)
    {
        if (Starting)
        {
            _waiting.Add(then);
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
    }
}
