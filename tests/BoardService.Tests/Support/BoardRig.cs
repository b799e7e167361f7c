using System.Net;
using Tiltstrike.BoardService.Hosting;

namespace Tiltstrike.BoardService.Tests.Support;

/// <summary>A board service on a free loopback port over a store of its own, and a plain HTTP client for it.</summary>
public sealed class BoardRig : IAsyncDisposable
{
    public const string WriteCode = "w-test";
    public const string ReadCode = "r-test";

    private readonly TempFolder _folder = new("tiltstrike-board-tests-");
    private readonly Func<BoardOptions, BoardOptions> _tune;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private BoardRig(StoreKind kind, Func<BoardOptions, BoardOptions> tune)
    {
        Kind = kind;
        _tune = tune;
        ConnectionString = kind == StoreKind.Postgres ? TestPostgres.NewSchema() : "";
    }

    public StoreKind Kind { get; }

    public string ConnectionString { get; }

    public LoopbackBoard Board { get; private set; } = null!;

    /// <summary>The SQLite file of the board (when <see cref="Kind"/> is SQLite).</summary>
    public string DatabasePath => _folder.Combine("board.db");

    /// <summary>Starts the service; <paramref name="before"/> may first put something in the store, as an older version would have.</summary>
    public static async Task<BoardRig> StartAsync(StoreKind kind, Func<BoardOptions, BoardOptions>? tune = null, Func<BoardRig, Task>? before = null)
    {
        var rig = new BoardRig(kind, tune ?? (o => o));
        if (before is not null)
        {
            await before(rig);
        }
        await rig.RestartAsync(first: true);
        return rig;
    }

    /// <summary>Stops the service and starts a new one over the same store.</summary>
    public async Task RestartAsync(bool first = false)
    {
        if (!first)
        {
            await Board.DisposeAsync();
        }
        Board = await StartAnotherAsync();
    }

    /// <summary>One more instance of the service over the same store, as behind a load balancer.</summary>
    public Task<LoopbackBoard> StartAnotherAsync() => LoopbackBoard.StartAsync(_tune(new BoardOptions
    {
        WriteCode = WriteCode,
        ReadCode = ReadCode,
        Database = DatabasePath,
        ConnectionString = ConnectionString,
        PostsPerMinute = 0,
    }));

    /// <summary>GET base + path as written (already escaped); the status and the body.</summary>
    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string path)
    {
        using HttpResponseMessage response = await _http.GetAsync(new Uri(Board.BaseUrl + path));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Sends a post's request line byte for byte as given, past any client that would tidy it up
    /// (an HTTP client re-escapes a bad "%"), and returns the status the service answers.
    /// </summary>
    public async Task<HttpStatusCode> RawPostAsync(string escapedName, string score)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(Board.Address.Host, Board.Address.Port);
        await using System.Net.Sockets.NetworkStream stream = tcp.GetStream();
        string request = $"GET {Board.BaseUrl.AbsolutePath}{WriteCode}/add-pipe/{escapedName}/{score} HTTP/1.1\r\nHost: {Board.Address.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, System.Text.Encoding.ASCII);
        string statusLine = await reader.ReadLineAsync() ?? "";
        return (HttpStatusCode)int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    public Task<(HttpStatusCode Status, string Body)> PostAsync(string escapedName, string score, string code = WriteCode) =>
        GetAsync($"{code}/add-pipe/{escapedName}/{score}");

    /// <summary>A post that says, as a load balancer would, that it was forwarded for <paramref name="player"/>.</summary>
    public async Task<HttpStatusCode> PostForwardedAsync(string escapedName, string score, string player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(Board.BaseUrl + $"{WriteCode}/add-pipe/{escapedName}/{score}"));
        request.Headers.Add("X-Forwarded-For", player);
        using HttpResponseMessage response = await _http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>POST base + code + "/add-proof/" + name with <paramref name="recording"/> as the body; the status and the body.</summary>
    public async Task<(HttpStatusCode Status, string Body)> UploadAsync(string escapedName, byte[] recording, string code = WriteCode)
    {
        using var content = new ByteArrayContent(recording);
        using HttpResponseMessage response = await _http.PostAsync(new Uri(Board.BaseUrl + $"{code}/add-proof/{escapedName}"), content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The verified entries as served, "name|score" each.</summary>
    public async Task<string[]> VerifiedAsync()
    {
        (HttpStatusCode status, string body) = await GetAsync(ReadCode + "/verified");
        Assert.Equal(HttpStatusCode.OK, status);
        return body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The board's lines as served.</summary>
    public async Task<string[]> LinesAsync()
    {
        (HttpStatusCode status, string body) = await GetAsync(ReadCode + "/pipe");
        Assert.Equal(HttpStatusCode.OK, status);
        return body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Name and score of each line.</summary>
    public async Task<(string Name, string Score)[]> EntriesAsync() =>
        [.. (await LinesAsync()).Select(l => l.Split('|')).Select(f => (f[0], f[1]))];

    public async ValueTask DisposeAsync()
    {
        await Board.DisposeAsync();
        _http.Dispose();
        if (Kind == StoreKind.Postgres)
        {
            TestPostgres.DropSchema(ConnectionString);
        }
        _folder.Dispose();
    }
}
