using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Packages.Leaderboard;

/// <summary>
/// The online board on a scene object: posts scores, fetches the board and lists it highest first.
/// Requests run in the background; the board text changes only on the main thread, when an answer arrives.
/// An empty base URL or code takes the game's settings (assets/settings.json).
/// </summary>
public sealed class LeaderboardClient : Component, ILeaderboardClient
{
    public string baseUrl = "";

    public string writeCode = "";

    public string readCode = "";

    private PostLimiter _limiter = new(0d);

    /// <summary>The body of the last answered fetch; empty until one arrives.</summary>
    public string BoardText { get; private set; } = "";

    /// <summary>The board, highest score first; empty while there is no board text.</summary>
    public List<LeaderboardEntry> HighestFirst => BoardReader.HighestFirst(BoardText);

    /// <summary>The board answered the last fetch (perhaps with nobody on it); false while it has not, or could not.</summary>
    public bool BoardAnswered { get; private set; }

    protected internal override void OnCreated()
    {
        _limiter = new PostLimiter(Engine.Clock.RealTimePrecise);
        LeaderboardSettings settings = LeaderboardSettings.Of(Engine);
        if (baseUrl.Length == 0)
        {
            baseUrl = settings.BaseUrl;
        }
        if (writeCode.Length == 0)
        {
            writeCode = settings.WriteCode;
        }
        if (readCode.Length == 0)
        {
            readCode = settings.ReadCode;
        }
    }

    /// <summary>The body of the last answered read of the proven entries; empty until one arrives.</summary>
    public string VerifiedText { get; private set; } = "";

    /// <summary>The proven entries (name and score), highest first; empty while there is no answer.</summary>
    public List<LeaderboardEntry> Verified => BoardReader.HighestFirst(VerifiedText);

    /// <summary>Posts <paramref name="score"/> under <paramref name="name"/> and returns at once; nothing comes back.</summary>
    public void AddScore(string name, int score) => Post(name, score, null);

    /// <summary>Posts the score; once the board has it, uploads <paramref name="run"/> for the board to prove it. Returns at once.</summary>
    public void AddScore(string name, int score, Task<Replays.Recording?> run) => Post(name, score, run);

    private void Post(string name, int score, Task<Replays.Recording?>? run)
    {
        if (!_limiter.Allow(Engine.Clock.RealTimePrecise))
        {
            Engine.Log.Info($"Leaderboard: post of {score} dropped, too many posts in a row");
            LetGo(run);
            return;
        }
        if (!HeldForStartup(() => PostNow(name, score, run), earned: true))
        {
            PostNow(name, score, run);
        }
    }

    private void PostNow(string name, int score, Task<Replays.Recording?>? run)
    {
        if (!CanSend("post"))
        {
            LetGo(run);
            return;
        }
        Action<string>? posted = null;
        Action? failed = null;
        if (run is not null)
        {
            // After the post, never beside it: the board proves the score it holds, so the score must be there first.
            ProofTraffic proofs = ProofTraffic.Of(Engine);
            string proofUrl = BoardAddress.AddProof(baseUrl, writeCode, name);
            posted = _ => proofs.Upload(proofUrl, run);
            failed = () => LetGo(run);
        }
        BoardTraffic.Of(Engine).Deliver(BoardAddress.AddScore(baseUrl, writeCode, name, score), posted, failed);
    }

    /// <summary>A run that will not be uploaded: its recording is let go, so the file it reads from goes too.</summary>
    private static void LetGo(Task<Replays.Recording?>? run) =>
        run?.ContinueWith(static taken => taken.Result?.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

    /// <summary>Clears the proven entries and asks for them; the answer becomes <see cref="VerifiedText"/> when it arrives.</summary>
    public void FetchVerified()
    {
        VerifiedText = "";
        if (!HeldForStartup(FetchVerifiedNow))
        {
            FetchVerifiedNow();
        }
    }

    private void FetchVerifiedNow()
    {
        if (CanSend("read of proven scores"))
        {
            BoardTraffic.Of(Engine).Get(BoardAddress.Verified(baseUrl, readCode), body =>
            {
                if (!Object.IsRemoved)
                {
                    VerifiedText = body;
                }
            });
        }
    }

    /// <summary>Clears the board text and asks for the board; the answer becomes the board text when it arrives.</summary>
    public void FetchScores()
    {
        BoardText = "";
        BoardAnswered = false;
        if (!HeldForStartup(FetchNow))
        {
            FetchNow();
        }
    }

    private void FetchNow()
    {
        if (CanSend("fetch"))
        {
            BoardTraffic.Of(Engine).Get(BoardAddress.Fetch(baseUrl, readCode), Answered);
        }
    }

    /// <summary>
    /// A client made while the game's own board was still starting has only its placeholder address: once the
    /// board has started it takes the real one, and until then <paramref name="request"/> waits (true) for it.
    /// A board that never starts leaves the placeholder, which <see cref="CanSend"/> turns down with a log line.
    /// A score post (<paramref name="earned"/>) is sent even if its scene has gone meanwhile; a read is not.
    /// </summary>
    private bool HeldForStartup(Action request, bool earned = false)
    {
        if (BoardStartup.Of(Engine) is not { } startup
            || !string.Equals(baseUrl, LeaderboardSettings.LocalDefault, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        if (!startup.Starting)
        {
            baseUrl = LeaderboardSettings.Of(Engine).BaseUrl;
            return false;
        }
        startup.WhenSettled(() =>
        {
            if (earned || !Object.IsRemoved)
            {
                baseUrl = LeaderboardSettings.Of(Engine).BaseUrl;
                request();
            }
        }, earned);
        return true;
    }

    private void Answered(string body)
    {
        // An answer for a client whose scene has gone has no one to read it.
        if (!Object.IsRemoved)
        {
            BoardText = body;
            BoardAnswered = true;
        }
    }

    private bool CanSend(string what)
    {
        if (Engine.Network.ForcedOffline)
        {
            Engine.Log.Info($"Leaderboard: offline, no {what}");
            return false;
        }
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out Uri? address) || address.Scheme is not ("http" or "https") || address.Port == 0)
        {
            Engine.Log.Warning($"Leaderboard: \"{baseUrl}\" is not a board address, no {what}");
            return false;
        }
        return true;
    }
}
