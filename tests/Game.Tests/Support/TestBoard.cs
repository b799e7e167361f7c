using Tiltstrike.BoardService.Hosting;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.Leaderboard;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>
/// The real board service on a free loopback port over a SQLite file of its own, for one test. Engines it
/// serves post to it and fetch from it through their own leaderboard clients.
/// </summary>
public sealed class TestBoard : IDisposable
{
    public const string WriteCode = "w-game-test";
    public const string ReadCode = "r-game-test";

    /// <summary>Longest a test waits for the service to answer.</summary>
    private static readonly TimeSpan s_answer = TimeSpan.FromSeconds(10);

    private readonly TempFolder _folder = new("tiltstrike-game-board-");
    private readonly HttpClient _http = new() { Timeout = s_answer };

    /// <param name="gameAssets">The game's assets recordings are played back with; the shipped ones when null.</param>
    public TestBoard(string? gameAssets = null)
    {
        Board = LoopbackBoard.StartAsync(new BoardOptions
        {
            WriteCode = WriteCode,
            ReadCode = ReadCode,
            Database = _folder.Combine("board.db"),
            PostsPerMinute = 0,
            GameAssets = gameAssets ?? "",
        }).GetAwaiter().GetResult();
    }

    public LoopbackBoard Board { get; }

    public string BaseUrl => Board.BaseUrl.ToString();

    /// <summary>Points the engine's leaderboard clients at this board.</summary>
    public void Serve(Engine engine) => engine.SetService(new LeaderboardSettings(BaseUrl, WriteCode, ReadCode));

    /// <summary>Posts straight to the service, as another player's game would.</summary>
    public void Post(string name, int score)
    {
        using HttpResponseMessage response = _http.GetAsync(BoardAddress.AddScore(BaseUrl, WriteCode, name, score)).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
    }

    /// <summary>The board as the service serves it, highest first.</summary>
    public List<LeaderboardEntry> Entries() =>
        BoardReader.HighestFirst(_http.GetStringAsync(BoardAddress.Fetch(BaseUrl, ReadCode)).GetAwaiter().GetResult());

    /// <summary>The board's proven entries as the service serves them.</summary>
    public List<LeaderboardEntry> Verified() =>
        BoardReader.HighestFirst(_http.GetStringAsync(BoardAddress.Verified(BaseUrl, ReadCode)).GetAwaiter().GetResult());

    /// <summary>
    /// Runs frames of <paramref name="frame"/> seconds, letting every board request be answered before the
    /// next frame: a fast network, so the game's fixed 2 s pause always finds the answer.
    /// </summary>
    public static void Run(Engine engine, float seconds, float frame)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / frame); i++)
        {
            Assert.True(BoardTraffic.Of(engine).WaitUntilIdle(s_answer), "the board did not answer");
            engine.RunFrame(frame);
        }
        Assert.True(BoardTraffic.Of(engine).WaitUntilIdle(s_answer), "the board did not answer");
    }

    public void Dispose()
    {
        Board.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
        _folder.Dispose();
    }
}
