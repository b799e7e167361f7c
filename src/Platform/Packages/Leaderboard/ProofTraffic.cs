using Tiltstrike.Platform.Replays;

namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>
/// Uploads of the recordings behind endless scores. The board plays each one back before it answers, so an
/// upload may take far longer than a score post; it runs in the background, its file is written there too,
/// and its answer becomes a log line on the main thread.
/// </summary>
public sealed class ProofTraffic
{
    /// <summary>How long an upload may wait for the board's verdict before it counts as failed.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private static readonly HttpClient s_http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout,
    };

    private readonly Engine _engine;
    private int _inFlight;

    private ProofTraffic(Engine engine) => _engine = engine;

    /// <summary>Uploads started and not yet answered, failed or timed out.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public static ProofTraffic Of(Engine engine) => engine.GetOrAddService(static e => new ProofTraffic(e));

    /// <summary>Once <paramref name="run"/> is at hand, POSTs its file to <paramref name="url"/>; returns at once.</summary>
    public void Upload(string url, Task<Recording?> run)
    {
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                if (await run.ConfigureAwait(false) is not { } recording)
                {
                    _engine.Post(() => _engine.Log.Warning("Leaderboard: this run was not recorded, so there is no recording to prove its score"));
                    return;
                }
                byte[] file;
                using (recording)
                {
                    file = RecordingFile.ToBytes(recording);
                }
                using var content = new ByteArrayContent(file);
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
                using HttpResponseMessage response = await s_http.PostAsync(url, content).ConfigureAwait(false);
                string answer = (await response.Content.ReadAsStringAsync().ConfigureAwait(false)).Trim();
                if (response.IsSuccessStatusCode)
                {
                    _engine.Post(() => _engine.Log.Info($"Leaderboard: the board played the run back and proved its score ({answer})"));
                }
                else
                {
                    _engine.Post(() => _engine.Log.Warning($"Leaderboard: the board did not prove the score, {(int)response.StatusCode}: {answer}"));
                }
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException or IOException or ReplayFormatException)
            {
                string reason = error is TaskCanceledException ? $"no answer within {Timeout.TotalMinutes:0} minutes" : error.Message;
                _engine.Post(() => _engine.Log.Warning($"Leaderboard: the recording could not be uploaded ({reason})"));
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }

    /// <summary>Blocks until no upload is in flight or <paramref name="limit"/> has passed; for closing down and tests.</summary>
    public bool WaitUntilIdle(TimeSpan limit) => SpinWait.SpinUntil(() => InFlight == 0, limit);
}
