/*
 * Starts the board service on loopback over a SQLite file in a temporary folder, fills its store
 * directly, then measures posts and fetches over HTTP. MeasureAsync runs these phases in order,
 * and PostAsync and FetchAsync share one HttpClient and one deadline stopwatch, so time used by
 * the posts is taken from the fetches. Succeeds turns every request into a success or a counted
 * failure, and any failure makes the exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using Tiltstrike.BoardService.Hosting;
using Tiltstrike.BoardService.Storage;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.TestSupport;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// The board service under load on loopback: a board filled with many entries, then posts from several
/// clients at once (posts per second) and fetches one after another (latency). Bounded in requests and in time.
/// </summary>
public static class BoardLoad
{
    private const string WriteCode = "w-bench";
    private const string ReadCode = "r-bench";

    /// <summary>Longest the measured part may run, whatever the counts ask for.</summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);

    public static async Task<int> MeasureAsync(int entries, int posts, int fetches, int clients)
    {
        using var folder = new TempFolder("tiltstrike-board-bench-");
        await using LoopbackBoard board = await LoopbackBoard.StartAsync(new BoardOptions
        {
            WriteCode = WriteCode,
            ReadCode = ReadCode,
            Database = folder.Combine("board.db"),
            PostsPerMinute = 0,
        });
        var fill = Stopwatch.StartNew();
        // Entries go straight into the store, so the fill time measures storage without HTTP.
        await FillAsync((IBoardStore)board.Services.GetService(typeof(IBoardStore))!, entries);
        Console.WriteLine($"board filled with {entries:N0} entries in {fill.Elapsed.TotalSeconds:0.0} s (SQLite, {folder.Path})");

        // One connection per client lets all the posting workers have a request in flight at once
        // instead of queueing for a connection.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { Timeout = TimeSpan.FromSeconds(10) };
        string baseUrl = board.BaseUrl.ToString();
        // Starts only after the fill, so a large board does not use up the measured time.
        var deadline = Stopwatch.StartNew();

        (int sent, int failed, double seconds) = await PostAsync(http, baseUrl, posts, clients, entries, deadline);
        Console.WriteLine($"posts:   {sent:N0} from {clients} clients in {seconds:0.00} s = {sent / seconds:N0} per second, {failed} failed");

        (List<double> latencies, int fetchFailed) = await FetchAsync(http, baseUrl, fetches, deadline);
        // Percentile and the maximum below read by position, so the list has to be in ascending
        // order first.
        latencies.Sort();
        Console.WriteLine($"fetches: {latencies.Count:N0} one after another, median {Percentile(latencies, 0.5):0.00} ms, p99 {Percentile(latencies, 0.99):0.00} ms, max {latencies[^1]:0.00} ms, {fetchFailed} failed");
        return failed + fetchFailed == 0 ? 0 : 1;
    }

    private static async Task FillAsync(IBoardStore store, int entries)
    {
        DateTime now = DateTime.UtcNow;
        for (int i = 0; i < entries; i++)
        {
            // Scores cycle through 0 to 4,999, below the 5,000 + i that PostAsync sends, so a post
            // for an existing name beats its filled score.
            await store.SubmitAsync(PlayerName(i), i % 5_000, now, CancellationToken.None);
        }
    }

    private static async Task<(int Sent, int Failed, double Seconds)> PostAsync(HttpClient http, string baseUrl, int posts, int clients, int entries, Stopwatch deadline)
    {
        // Interlocked.Increment returns the new value, so starting at -1 gives the first worker
        // index 0.
        int next = -1;
        int failed = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
        {
            // Workers claim indices from one shared counter, so no post is sent twice and a fast
            // worker takes more of them. The deadline is checked before each request; one already
            // under way is finished.
            for (int i = Interlocked.Increment(ref next); i < posts && deadline.Elapsed < s_limit; i = Interlocked.Increment(ref next))
            {
                // Half the posts raise an existing entry's best, half bring new names.
                string name = i % 2 == 0 ? PlayerName(i % entries) : PlayerName(entries + i);
                // With 10,000 entries, i = 4 posts 5,004 for the existing player 4, while i = 5
                // posts 5,005 for the new player 10,005.
                if (!await Succeeds(http, BoardAddress.AddScore(baseUrl, WriteCode, name, 5_000 + i)))
                {
                    Interlocked.Increment(ref failed);
                }
            }
        }));
        // Each worker's last claim overshoots: 100 posts from 4 clients leave the counter at 103,
        // and the minimum brings it back to 100.
        return (Math.Min(posts, next), failed, clock.Elapsed.TotalSeconds);
    }

    private static async Task<(List<double> Latencies, int Failed)> FetchAsync(HttpClient http, string baseUrl, int fetches, Stopwatch deadline)
    {
        var latencies = new List<double>(fetches);
        int failed = 0;
        string url = BoardAddress.Fetch(baseUrl, ReadCode);
        for (int i = 0; i < fetches && deadline.Elapsed < s_limit; i++)
        {
            long start = Stopwatch.GetTimestamp();
            if (!await Succeeds(http, url))
            {
                failed++;
            }
            // A failed fetch adds its elapsed time too, so the percentiles cover failures as well
            // as successes.
            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return (latencies, failed);
    }

    private static async Task<bool> Succeeds(HttpClient http, string url)
    {
        try
        {
            using HttpResponseMessage response = await http.GetAsync(url);
            await response.Content.ReadAsByteArrayAsync();
            return response.IsSuccessStatusCode;
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
        {
            // An HttpClient timeout surfaces as TaskCanceledException, so a request over the
            // 10-second limit counts as a failure and does not end the run.
            return false;
        }
    }

    /// <summary>
    /// The index is written in decimal and again as 64 zero-padded hex digits, so distinct indices
    /// give distinct names; index 255 ends in "ff" after 62 zeros.
    /// </summary>
    private static string PlayerName(int i) => "Pilot " + i.ToString(CultureInfo.InvariantCulture) + "=" + i.ToString("x64", CultureInfo.InvariantCulture);

    /// <summary>
    /// Nearest-rank percentile: for 50 values, 0.99 gives 49.5, rounded up to rank 50, index 49. An
    /// empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> sorted, double fraction) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(fraction * sorted.Count) - 1)];
}
