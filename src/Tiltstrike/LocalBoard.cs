using Tiltstrike.BoardService.Hosting;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.Leaderboard;

namespace Tiltstrike;

/// <summary>
/// The game's own board: when the configured board is the local default, the board service runs inside
/// the game on a free loopback port, keeping its entries in the data folder, so a fresh machine has a board.
/// It starts in the background (the title does not need it); the board screen and score posts wait for it.
/// </summary>
internal sealed class LocalBoard
{
    public const string DatabaseFile = "board.db";

    /// <summary>How long closing down waits for posts still on their way, so a last score is not lost.</summary>
    private static readonly TimeSpan s_drain = TimeSpan.FromSeconds(3);

    private LoopbackBoard? _server;
    private Task<bool>? _stopping;

    private LocalBoard()
    {
    }

    /// <summary>Starts the board in the background when the settings ask for the local one and the run is online; null otherwise.</summary>
    public static LocalBoard? StartIfLocal(Engine engine, bool offline, string dataFolder)
    {
        LeaderboardSettings board = LeaderboardSettings.Of(engine);
        if (!board.IsLocalDefault || offline)
        {
            return null;
        }
        string database = Path.Combine(dataFolder, DatabaseFile);
        var local = new LocalBoard();
        LocalBundles pack = LocalBundles.For(engine, dataFolder);
        var began = System.Diagnostics.Stopwatch.StartNew();
        BoardStartup.Begin(engine, async cancel =>
        {
            string bundleFolder = pack.Prepare();
            var options = new BoardOptions { WriteCode = board.WriteCode, ReadCode = board.ReadCode, Database = database, BundleFolder = bundleFolder };
            LoopbackBoard server = await LoopbackBoard.StartAsync(options, cancel).ConfigureAwait(false);
            Volatile.Write(ref local._server, server);
            double seconds = began.Elapsed.TotalSeconds;
            return () =>
            {
                pack.Report();
                Platform.Bundles.BundleService.Of(engine).LocalService = server.Address;
                engine.SetService(board with { BaseUrl = server.BaseUrl.ToString() });
                engine.Log.Info($"Leaderboard: the game's own board answers at {server.BaseUrl}, kept in {database} (started in {seconds:0.000} s)");
            };
        });
        return local;
    }

    /// <summary>Starts letting the start, the last posts and recordings finish, then stopping the board, in the background.</summary>
    public void BeginStop(Engine engine)
    {
        BoardTraffic traffic = BoardTraffic.Of(engine);
        ProofTraffic proofs = ProofTraffic.Of(engine);
        _stopping ??= Task.Run(async () =>
        {
            bool drained = traffic.WaitUntilIdle(s_drain) && proofs.WaitUntilIdle(s_drain);
            if (Volatile.Read(ref _server) is { } server)
            {
                await server.DisposeAsync().ConfigureAwait(false);
            }
            return drained;
        });
    }

    /// <summary>Lets the start and the last posts finish, then stops the board.</summary>
    public static void Stop(Engine engine, LocalBoard? local)
    {
        if (local is null)
        {
            return;
        }
        local.BeginStop(engine);
        if (!local._stopping!.GetAwaiter().GetResult())
        {
            engine.Log.Warning("Leaderboard: closing with board requests still unanswered");
        }
    }
}
