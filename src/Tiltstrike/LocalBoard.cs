using Tiltstrike.BoardService.Hosting;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.Leaderboard;

namespace Tiltstrike;

/// <summary>
/// The game's own board: when the configured board is the local default, the board service runs inside
/// the game on a free loopback port, keeping its entries in the data folder, so a fresh machine has a board.
/// </summary>
internal static class LocalBoard
{
    public const string DatabaseFile = "board.db";

    /// <summary>How long closing down waits for posts still on their way, so a last score is not lost.</summary>
    private static readonly TimeSpan s_drain = TimeSpan.FromSeconds(3);

    /// <summary>Starts the board when the settings ask for the local one and the run is online; null otherwise.</summary>
    public static LoopbackBoard? StartIfLocal(Engine engine, bool offline, string dataFolder)
    {
        LeaderboardSettings board = LeaderboardSettings.Of(engine);
        if (!board.IsLocalDefault || offline)
        {
            return null;
        }
        string database = Path.Combine(dataFolder, DatabaseFile);
        try
        {
            var options = new BoardOptions { WriteCode = board.WriteCode, ReadCode = board.ReadCode, Database = database, BundleFolder = LocalBundles.Prepare(engine, dataFolder) };
            LoopbackBoard server = LoopbackBoard.StartAsync(options).GetAwaiter().GetResult();
            Platform.Bundles.BundleService.Of(engine).LocalService = server.Address;
            engine.SetService(board with { BaseUrl = server.BaseUrl.ToString() });
            engine.Log.Info($"Leaderboard: the game's own board answers at {server.BaseUrl}, kept in {database}");
            return server;
        }
        catch (Exception error)
        {
            engine.Log.Warning($"Leaderboard: the game's own board cannot start ({error.Message}); the board stays empty");
            return null;
        }
    }

    /// <summary>Lets the last posts and recordings arrive, then stops the board.</summary>
    public static void Stop(Engine engine, LoopbackBoard? server)
    {
        if (server is null)
        {
            return;
        }
        if (!BoardTraffic.Of(engine).WaitUntilIdle(s_drain) || !ProofTraffic.Of(engine).WaitUntilIdle(s_drain))
        {
            engine.Log.Warning("Leaderboard: closing with board requests still unanswered");
        }
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
