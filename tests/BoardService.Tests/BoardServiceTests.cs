/*
 * Runs the board service and checks, over HTTP, both the status of each request and the board a
 * later read returns. A test starts its own BoardRig, adjusting the options where it needs a small
 * limit, posts names that are already percent-encoded, and compares the decoded entries in board
 * order. Theories marked with both store attributes hold SQLite and PostgreSQL to the same
 * expectations. The rate limit tests run on SQLite alone, and the last test needs no rig because
 * the service must refuse to start.
 */
using System.Net;
using Tiltstrike.BoardService.Tests.Support;

namespace Tiltstrike.BoardService.Tests;

/// <summary>The two requests of the game's client, against the real service on loopback, on each store.</summary>
public sealed class BoardServiceTests
{
    /// <summary>
    /// Ann posts 5, 3 and 9: the 3 must not lower her entry and the 9 must raise it, leaving one
    /// line with 9 between Bob's 12 and Cy's 0. A score of zero still earns an entry.
    /// </summary>
    [Theory]
    [SqliteBoard]
    [PostgresBoard]
    public async Task Keeps_one_entry_per_name_with_its_best_score_highest_first(StoreKind store)
    {
        await using BoardRig rig = await BoardRig.StartAsync(store);
        foreach ((string name, string score) in new[] { ("Ann%3daa", "5"), ("Bob%3dbb", "12"), ("Ann%3daa", "3"), ("Ann%3daa", "9"), ("Cy", "0") })
        {
            Assert.Equal(HttpStatusCode.OK, (await rig.PostAsync(name, score)).Status);
        }

        Assert.Equal([("Bob=bb", "12"), ("Ann=aa", "9"), ("Cy", "0")], await rig.EntriesAsync());
        // The raw line is checked here because EntriesAsync yields only name and score. Splitting
        // on the bar is reliable since names holding one are refused, as the hostile names test
        // shows.
        string[] fields = (await rig.LinesAsync())[0].Split('|');
        Assert.Equal(5, fields.Length);
        Assert.Equal("0", fields[2]);
        Assert.Equal("", fields[3]);
        Assert.True(DateTime.TryParse(fields[4], System.Globalization.CultureInfo.InvariantCulture, out _), fields[4]);
    }

    /// <summary>
    /// The read and write codes are not interchangeable: each is refused in the other's place with
    /// the same 404 as a guessed code. The closing read shows that neither of Eve's posts reached
    /// the board.
    /// </summary>
    [Theory]
    [SqliteBoard]
    [PostgresBoard]
    public async Task A_wrong_code_changes_nothing_and_finds_nothing(StoreKind store)
    {
        await using BoardRig rig = await BoardRig.StartAsync(store);
        await rig.PostAsync("Ann%3daa", "5");

        Assert.Equal(HttpStatusCode.NotFound, (await rig.PostAsync("Eve%3dee", "99", code: "w-guess")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await rig.PostAsync("Eve%3dee", "99", code: BoardRig.ReadCode)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await rig.GetAsync(BoardRig.WriteCode + "/pipe")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await rig.GetAsync("r-guess/pipe")).Status);
        Assert.Equal([("Ann=aa", "5")], await rig.EntriesAsync());
    }

    /// <summary>
    /// Each case pairs the name as sent with the name expected back, or null when the post must be
    /// refused. Plus signs come back as spaces and escapes as UTF-8, while slashes, bars, control
    /// characters, invalid UTF-8 and broken escapes are refused.
    /// </summary>
    [Theory]
    [SqliteBoard]
    [PostgresBoard]
    public async Task Hostile_names_are_stored_exactly_or_refused_without_harm(StoreKind store)
    {
        // The limit of 128 is set here so that the names of 128 and 129 letters fall on either
        // side of it.
        await using BoardRig rig = await BoardRig.StartAsync(store, o => { o.MaxNameLength = 128; return o; });
        (string Sent, string? Stored)[] cases =
        [
            ("O%27Brien+%22the+Ace%22%3d1f", "O'Brien \"the Ace\"=1f"),
            ("x%27%29%3b+DROP+TABLE+entries%3b--%3d2e", "x'); DROP TABLE entries;--=2e"),
            ("Robert%27+OR+%271%27%3d%271", "Robert' OR '1'='1"),
            ("J%c3%b6rg+%e2%98%85%3d3d", "Jörg ★=3d"),
            (new string('a', 128), new string('a', 128)),
            (new string('a', 129), null),
            (new string('a', 10_000), null),
            ("a%2fb%3d4c", null),
            ("a%7cb%3d4c", null),
            ("line%0abreak", null),
            ("nul%00", null),
            ("bad%ff%fe", null),
            ("cut%e2%82", null),
            ("overlong%c0%af", null),
            ("broken%zz", null),
            ("trailing%4", null),
        ];
        foreach ((string sent, string? stored) in cases)
        {
            HttpStatusCode status = await rig.RawPostAsync(sent, "7");
            // Any 4xx counts as a refusal, but a 5xx fails the test. The message cuts the name to
            // 40 characters, as one case is 10,000 long.
            Assert.True(stored is null ? (int)status is >= 400 and < 500 : status == HttpStatusCode.OK, $"{sent[..Math.Min(sent.Length, 40)]}: {status}");
        }

        // Every score is 7, so the board's order says nothing here; both sides are sorted
        // ordinally. Equal lists also prove that no refused name left an entry.
        string[] expected = [.. cases.Where(c => c.Stored is not null).Select(c => c.Stored!).Order(StringComparer.Ordinal)];
        Assert.Equal(expected, (await rig.EntriesAsync()).Select(e => e.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [SqliteBoard]
    [PostgresBoard]
    public async Task Malformed_scores_are_refused(StoreKind store)
    {
        await using BoardRig rig = await BoardRig.StartAsync(store);
        // 2147483648 is one more than the largest 32-bit signed integer, which is accepted below.
        foreach (string score in new[] { "-1", "abc", "1.5", "1e3", "+4", "%31", "2147483648", "99999999999", " 5" })
        {
            // Escaping makes the service see each text literally: "%31" travels as "%2531", so
            // decoding it once gives "%31" and not the valid score 1.
            Assert.Equal(HttpStatusCode.BadRequest, (await rig.PostAsync("Ann%3daa", Uri.EscapeDataString(score))).Status);
        }
        Assert.Equal(HttpStatusCode.OK, (await rig.PostAsync("Ann%3daa", "2147483647")).Status);

        Assert.Equal([("Ann=aa", "2147483647")], await rig.EntriesAsync());
    }

    /// <summary>
    /// Scores are posted from 10 up to 60, so the expected 60, 50, 40 is the reverse of the order
    /// of arrival and cannot come from insertion order.
    /// </summary>
    [Theory]
    [SqliteBoard]
    [PostgresBoard]
    public async Task A_read_returns_only_the_top_entries(StoreKind store)
    {
        await using BoardRig rig = await BoardRig.StartAsync(store, o => { o.TopEntries = 3; return o; });
        for (int i = 1; i <= 6; i++)
        {
            await rig.PostAsync($"P{i}%3d", (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal([("P6=", "60"), ("P5=", "50"), ("P4=", "40")], await rig.EntriesAsync());
    }

    /// <summary>
    /// The lower score posted after the restart is what proves the point: had the entry been lost,
    /// the board would show 4 instead of 17.
    /// </summary>
    [Theory]
    [SqliteBoard]
    [PostgresBoard]
    public async Task The_board_outlives_a_restart_of_the_service(StoreKind store)
    {
        await using BoardRig rig = await BoardRig.StartAsync(store);
        await rig.PostAsync("Ann%3daa", "17");

        await rig.RestartAsync();
        await rig.PostAsync("Ann%3daa", "4");

        Assert.Equal([("Ann=aa", "17")], await rig.EntriesAsync());
    }

    /// <summary>
    /// Forty posts share five names, name Pn taking the scores whose remainder by 5 is n. P1 gets
    /// 1, 6, up to 36, so its best is 36, and P0 ends with 40.
    /// </summary>
    [Theory]
    [PostgresBoard]
    public async Task Instances_over_one_database_serve_one_board(StoreKind store)
    {
        await using BoardRig rig = await BoardRig.StartAsync(store);
        await using Hosting.LoopbackBoard second = await rig.StartAnotherAsync();
        using var http = new HttpClient();

        // Many posts at once, spread over both instances, some racing on the same names.
        await Task.WhenAll(Enumerable.Range(1, 40).Select(async i =>
        {
            // Even numbers go to one instance and odd ones to the other. Scores of one name are 5
            // apart, so they alternate between the two and both instances update the same entry.
            Uri instance = i % 2 == 0 ? rig.Board.BaseUrl : second.BaseUrl;
            using HttpResponseMessage response = await http.GetAsync(new Uri(instance, $"{BoardRig.WriteCode}/add-pipe/P{i % 5}%3d/{i}"));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }));

        string fromSecond = await http.GetStringAsync(new Uri(second.BaseUrl, BoardRig.ReadCode + "/pipe"));
        Assert.Equal([("P0=", "40"), ("P4=", "39"), ("P3=", "38"), ("P2=", "37"), ("P1=", "36")], await rig.EntriesAsync());
        // The second instance must give the same text as the first, down to the closing newline.
        Assert.Equal(string.Join('\n', await rig.LinesAsync()) + "\n", fromSecond);
    }

    /// <summary>
    /// Three posts use up the minute's allowance, so the fourth gets 429 and its 50 must not
    /// replace the 3. The read after it still succeeds, as the post limit does not block reads.
    /// </summary>
    [Fact]
    public async Task Posts_beyond_the_limit_of_one_address_are_refused_and_change_nothing()
    {
        await using BoardRig rig = await BoardRig.StartAsync(StoreKind.Sqlite, o => { o.PostsPerMinute = 3; return o; });
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await rig.PostAsync("Ann%3daa", i.ToString(System.Globalization.CultureInfo.InvariantCulture))).Status);
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, (await rig.PostAsync("Ann%3daa", "50")).Status);
        Assert.Equal([("Ann=aa", "3")], await rig.EntriesAsync());
        Assert.Equal(HttpStatusCode.OK, (await rig.GetAsync(BoardRig.ReadCode + "/pipe")).Status);
    }

    /// <summary>
    /// With the balancer trusted, posts count against the forwarded address: the third from the
    /// first player is refused, and the second player's first passes. Untrusted, all four count
    /// against the one connecting address, so the fourth is refused too.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK })]
    [InlineData(false, new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests })]
    public async Task Behind_a_trusted_balancer_each_player_has_a_limit_of_their_own(bool trusted, HttpStatusCode[] expected)
    {
        await using BoardRig rig = await BoardRig.StartAsync(StoreKind.Sqlite, o =>
        {
            o.PostsPerMinute = 2;
            o.TrustedProxies = trusted ? ["127.0.0.1"] : [];
            return o;
        });

        // The posts are awaited one after another, so which of them exceeds the limit of 2 is
        // certain.
        HttpStatusCode[] answers =
        [
            await rig.PostForwardedAsync("A%3d", "1", "203.0.113.7"),
            await rig.PostForwardedAsync("A%3d", "2", "203.0.113.7"),
            await rig.PostForwardedAsync("A%3d", "3", "203.0.113.7"),
            await rig.PostForwardedAsync("B%3d", "1", "198.51.100.9"),
        ];

        Assert.Equal(expected, answers);
    }

    /// <summary>
    /// Three settings are bad at once and one message must name them all, so validation has to
    /// collect its findings rather than stop at the first.
    /// </summary>
    [Fact]
    public async Task Settings_that_cannot_work_stop_the_start_with_the_reason()
    {
        // ThrowsAsync accepts exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail the test.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => Hosting.LoopbackBoard.StartAsync(new Hosting.BoardOptions { WriteCode = "w", ReadCode = "", TopEntries = 0, TrustedProxies = ["balancer"] }));

        Assert.Contains("Board:ReadCode", error.Message, StringComparison.Ordinal);
        Assert.Contains("Board:TopEntries", error.Message, StringComparison.Ordinal);
        Assert.Contains("\"balancer\", which is not an IP address", error.Message, StringComparison.Ordinal);
    }
}
