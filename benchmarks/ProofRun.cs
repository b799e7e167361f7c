/*
 * Flies a run in process, saves its recording to bytes, then starts a board on loopback and times
 * how long it takes to answer uploads of those bytes. Record supplies the recording, and its step
 * count gives the minutes of play that the size and time figures are divided by. The kill count is
 * posted as a score first, and the proofs then go up under the same name.
 */
using System.Diagnostics;
using Tiltstrike.BoardService.Hosting;
using Tiltstrike.Game;
using Tiltstrike.Game.Replays;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Replays;
using Tiltstrike.TestSupport;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// Proven scores: an endless run flown by the built-in pilot for some minutes, its recording's size per
/// minute, and how long the board service on loopback takes to play it back and prove it, per minute of play.
/// A few uploads, one after another, each within the service's time limit.
/// </summary>
public static class ProofRun
{
    private const string WriteCode = "w-bench";
    private const string ReadCode = "r-bench";
    private const int Uploads = 3;

    public static async Task<int> MeasureAsync(double minutes)
    {
        Recording recording = Record(minutes);
        byte[] file = RecordingFile.ToBytes(recording);
        // Physics steps count as 0.02 s each, so 30,000 steps make 10 minutes of play.
        double played = recording.StepCount * 0.02 / 60d;
        int kills = (int)(recording.End.Figure(RunRecords.Kills) ?? 0);
        Console.WriteLine(FormattableString.Invariant($"recording: {recording.Seconds / 60d:0.00} min of frames, {played:0.00} min of play (physics steps), {kills} kills, {recording.End.Outcome}"));
        Console.WriteLine(FormattableString.Invariant($"size: {file.Length:N0} bytes on disk = {file.Length / 1024d / played:0.0} KB per minute of play; frames {recording.Frames.Length:N0} bytes unpacked"));

        // Disposal runs in reverse order, so the board stops before the folder holding its
        // database is removed.
        using var folder = new TempFolder("tiltstrike-proof-bench-");
        await using LoopbackBoard board = await LoopbackBoard.StartAsync(new BoardOptions
        {
            WriteCode = WriteCode,
            ReadCode = ReadCode,
            Database = folder.Combine("board.db"),
            PostsPerMinute = 0,
            ProofSeconds = 240,
        });
        // The five-minute timeout outlasts the 240 seconds given to the board, leaving it time to
        // answer first.
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        string baseUrl = board.BaseUrl.ToString();
        const string name = "Bench=00";
        (await http.GetAsync(BoardAddress.AddScore(baseUrl, WriteCode, name, kills))).EnsureSuccessStatusCode();
        var seconds = new List<double>();
        for (int i = 0; i < Uploads; i++)
        {
            var clock = Stopwatch.StartNew();
            // Each post needs fresh content, since the previous one is disposed with its
            // iteration; the bytes are shared.
            using var content = new ByteArrayContent(file);
            using HttpResponseMessage response = await http.PostAsync(BoardAddress.AddProof(baseUrl, WriteCode, name), content);
            string answer = (await response.Content.ReadAsStringAsync()).Trim();
            seconds.Add(clock.Elapsed.TotalSeconds);
            Console.WriteLine(FormattableString.Invariant($"upload {i + 1}: {(int)response.StatusCode} {answer} in {seconds[^1]:0.00} s"));
            // One refused upload ends the run with exit code 1 and no median.
            if (!response.IsSuccessStatusCode)
            {
                return 1;
            }
        }
        seconds.Sort();
        // With three sorted times this takes index 1, the middle one.
        double median = seconds[seconds.Count / 2];
        Console.WriteLine(FormattableString.Invariant($"proof: median {median:0.00} s = {median / played:0.00} s per minute of play ({played * 60d / median:0} times real time)"));
        return 0;
    }

    private static Recording Record(double minutes)
    {
        using var level = new ShippedLevel(SceneContract.EndlessScene, seconds: (float)(minutes * 60d) + 1f);
        // 3,600 per minute is 60 per second: 10 minutes gives 36,000, against a level limit of 601
        // seconds.
        level.Run((int)(minutes * 3600d));
        return level.Engine.Replays.FinishRecording()!;
    }
}
