using System.Globalization;
using Tiltstrike.BoardService.Hosting;
using Tiltstrike.Game;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Hangar;
using Tiltstrike.Game.Replays;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.BoardService.Proofs;

/// <summary>
/// Decides whether an uploaded recording proves an entry's score: it must be a whole recording, from this
/// version of the game, of an endless run whose ship has the stats the shipped hangar gives it, and played back here it must keep to the recording to its end
/// and reach the score. Only a few are played back at once, each within the board's time limit.
/// </summary>
public sealed class ProofChecker : IDisposable
{
    private readonly BoardOptions _options;
    private readonly SemaphoreSlim _playing;
    private readonly object _catalogueGate = new();
    private IReadOnlyDictionary<string, ShipStats>? _catalogue;

    public ProofChecker(BoardOptions options)
    {
        _options = options;
        _playing = new SemaphoreSlim(options.ProofsAtOnce, options.ProofsAtOnce);
    }

    /// <summary>Recordings being checked now.</summary>
    internal int Checking => _options.ProofsAtOnce - _playing.CurrentCount;

    public async Task<ProofVerdict> CheckAsync(byte[] upload, int score, CancellationToken cancel)
    {
        if (!await _playing.WaitAsync(0, cancel).ConfigureAwait(false))
        {
            return ProofVerdict.Refused(StatusCodes.Status503ServiceUnavailable, "the board is checking as many recordings as it can; try again later");
        }
        try
        {
            // Reading is inside the gate too: a recording may take many times its size once unpacked.
            Recording recording;
            try
            {
                recording = RecordingFile.FromBytes(upload);
            }
            catch (ReplayFormatException error)
            {
                return ProofVerdict.Refused(StatusCodes.Status400BadRequest, error.Message);
            }
            if ((Unfit(recording, score) ?? EditedShip(recording)) is { } refusal)
            {
                return refusal;
            }
            TimeSpan limit = TimeSpan.FromSeconds(_options.ProofSeconds);
            string assets = _options.GameAssetsPath;
            ProofVerdict verdict = await Task.Run(() => Playthrough.Run(recording, assets, limit, cancel), cancel).ConfigureAwait(false);
            if (verdict.Proven && verdict.ProvenKills < score)
            {
                return ProofVerdict.Refused(StatusCodes.Status422UnprocessableEntity, $"the playback reaches {verdict.ProvenKills} kills, short of the entry's {score}");
            }
            return verdict;
        }
        finally
        {
            _playing.Release();
        }
    }

    /// <summary>Why the recording cannot prove <paramref name="score"/> without playing it, or null when it may.</summary>
    private static ProofVerdict? Unfit(Recording recording, int score)
    {
        RunStart start = recording.Start;
        if (start.GameVersion != RunRecords.GameVersion)
        {
            return ProofVerdict.Refused(StatusCodes.Status409Conflict, $"the recording was made by game version {start.GameVersion}; this board plays version {RunRecords.GameVersion}");
        }
        if (start.Scene != SceneContract.EndlessScene)
        {
            return ProofVerdict.Refused(StatusCodes.Status422UnprocessableEntity, $"the recording is of {start.Scene}, not of an endless run");
        }
        double claimed = recording.End.Figure(RunRecords.Kills) ?? 0d;
        if (claimed < score)
        {
            return ProofVerdict.Refused(StatusCodes.Status422UnprocessableEntity, $"the recording ends with {claimed.ToString(CultureInfo.InvariantCulture)} kills, short of the entry's {score}");
        }
        return null;
    }

    /// <summary>Why the recording's ship is not one the hangar gives out, or null when it is.</summary>
    private ProofVerdict? EditedShip(Recording recording)
    {
        IReadOnlyDictionary<string, ShipStats> catalogue;
        try
        {
            catalogue = Catalogue();
        }
        catch (InvalidDataException error)
        {
            return ProofVerdict.Refused(StatusCodes.Status500InternalServerError, "the board cannot read the game's hangar: " + error.Message);
        }
        return RecordedShip.Problem(recording.Start.Preferences, catalogue) is { } problem
            ? ProofVerdict.Refused(StatusCodes.Status422UnprocessableEntity, problem)
            : null;
    }

    /// <summary>The shipped hangar's stats, read from the game's assets once they are first needed.</summary>
    private IReadOnlyDictionary<string, ShipStats> Catalogue()
    {
        lock (_catalogueGate)
        {
            return _catalogue ??= ShippedCatalogue.Load(_options.GameAssetsPath);
        }
    }

    public void Dispose() => _playing.Dispose();
}
