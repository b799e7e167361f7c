using System.Diagnostics;

namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>
/// What closing the game waits for, after its last frame: score posts and run uploads the board has not answered
/// yet, a post held for the game's own board still starting, and an upload that starts only once its post is
/// answered. With nothing of the kind on its way the game closes at once.
/// </summary>
public static class BoardClosing
{
    /// <summary>Longest closing waits; the window is already gone by then.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan s_poll = TimeSpan.FromMilliseconds(5);

    /// <summary>Whether a post or an upload is on its way; main thread.</summary>
    public static bool Pending(Engine engine) =>
        BoardTraffic.Of(engine).EarnedInFlight > 0 || ProofTraffic.Of(engine).InFlight > 0 || BoardStartup.Of(engine) is { EarnedWaiting: > 0 };

    /// <summary>
    /// Hands answers over on this thread, as frames would, until nothing the player earned is on its way or
    /// <paramref name="limit"/> has passed; false when something was left. Main thread, after the last frame.
    /// </summary>
    public static bool Finish(Engine engine, TimeSpan limit)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // Idle before the queue is run: an answer handed over just before the count dropped is in the queue,
            // and whatever it starts (an upload) counts by the time the queue has run.
            bool idle = !Pending(engine);
            engine.RunPosted();
            if (idle && !Pending(engine))
            {
                return true;
            }
            // A post held for a board whose start was put off until after the title: that start is needed now.
            if (BoardStartup.Of(engine) is { Launched: false, EarnedWaiting: > 0 } startup)
            {
                startup.Launch();
            }
            if (waited.Elapsed >= limit)
            {
                return false;
            }
            Thread.Sleep(s_poll);
        }
    }
}
