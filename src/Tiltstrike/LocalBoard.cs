using Tiltstrike.BoardService.Hosting;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.Leaderboard;

namespace Tiltstrike;

/// <summary>
/// The game's own board: when the configured board is the local default, the board service runs inside
/// the game on a free loopback port, keeping its entries in the data folder, so a fresh machine has a board.
/// It starts in the background, and a windowed run puts even that off until the title is on screen (the
/// title does not need it); the board screen and score posts wait for it.
/// </summary>
internal sealed class LocalBoard : IDisposable
{
    public const string DatabaseFile = "board.db";

    private readonly CancellationTokenSource _closing = new();
    private readonly TaskCompletionSource _startEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private BoardStartup? _startup;
    private LoopbackBoard? _server;

    private LocalBoard()
    {
    }

    /// <summary>Starts the board in the background when the settings ask for the local one and the run is online; null otherwise.</summary>
    public static LocalBoard? StartIfLocal(Engine engine, bool offline, string dataFolder)
    {
        LocalBoard? local = PrepareIfLocal(engine, offline, dataFolder);
        local?.Launch();
        return local;
    }

    /// <summary>As <see cref="StartIfLocal"/>, but the start waits for <see cref="Launch"/>; requests made meanwhile wait for it.</summary>
    public static LocalBoard? PrepareIfLocal(Engine engine, bool offline, string dataFolder)
    {
        LeaderboardSettings board = LeaderboardSettings.Of(engine);
        if (!board.IsLocalDefault || offline)
        {
            return null;
        }
        string database = Path.Combine(dataFolder, DatabaseFile);
        var local = new LocalBoard();
        LocalBundles pack = LocalBundles.For(engine, dataFolder);
        local._startup = BoardStartup.Prepare(engine, async cancel =>
        {
            var began = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                using var closingOrLimit = CancellationTokenSource.CreateLinkedTokenSource(cancel, local._closing.Token);
                string bundleFolder = pack.Prepare();
                var options = new BoardOptions { WriteCode = board.WriteCode, ReadCode = board.ReadCode, Database = database, BundleFolder = bundleFolder };
                LoopbackBoard server = await LoopbackBoard.StartAsync(options, closingOrLimit.Token).ConfigureAwait(false);
                Volatile.Write(ref local._server, server);
                double seconds = began.Elapsed.TotalSeconds;
                return () =>
                {
                    pack.Report();
                    Platform.Bundles.BundleService.Of(engine).LocalService = server.Address;
                    engine.SetService(board with { BaseUrl = server.BaseUrl.ToString() });
                    engine.Log.Info($"Leaderboard: the game's own board answers at {server.BaseUrl}, kept in {database} (started in {seconds:0.000} s)");
                };
            }
            finally
            {
                local._startEnded.SetResult();
            }
        });
        return local;
    }

    /// <summary>Starts the board in the background; once only.</summary>
    public void Launch() => _startup!.Launch();

    /// <summary>
    /// Stops the board: a start still under way is called off and waited for. Posts and uploads on their way are
    /// the caller's to finish first (<see cref="BoardClosing"/>).
    /// </summary>
    public void Dispose()
    {
        if (_startup is { Launched: true })
        {
            _closing.Cancel();
            _startEnded.Task.GetAwaiter().GetResult();
        }
        if (Volatile.Read(ref _server) is { } server)
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        _closing.Dispose();
    }
}
