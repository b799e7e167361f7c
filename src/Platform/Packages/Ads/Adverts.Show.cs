namespace Tiltstrike.Platform.Packages.Ads;

public sealed partial class Adverts
{
    /// <summary>The error reported when a placement with nothing to show is asked to play.</summary>
    public const string NotReadyError = "Adverts: nothing to show for placement ";

    /// <summary>The advert on screen, or null. While one plays, game time is held.</summary>
    public AdvertPlaying? Playing { get; private set; }

    /// <summary>Adverts played to an end (any end) since the run began.</summary>
    public int Shown { get; private set; }

    /// <summary>Plays an advert of the placement; its start and end come back to every listener.</summary>
    public void Show(string placement)
    {
        if (!IsReady(placement))
        {
            string why = Playing is not null ? "another advert is playing" : "it is not ready";
            _engine.Log.Warning($"{NotReadyError}\"{placement}\": {why}");
            ReportAll(l => l.OnAdError($"{NotReadyError}\"{placement}\": {why}"));
            ReportAll(l => l.OnAdFinished(placement, ShowResult.Failed));
            return;
        }
        IReadOnlyList<HouseAdvert> house = Settings.HouseAdverts;
        HouseAdvert? next = house.Count > 0 ? house[Shown % house.Count] : null;
        Playing = new AdvertPlaying(placement, next, _engine.Clock.RealTimePrecise, Settings.PlaySeconds, Settings.SkipAfterSeconds);
        _engine.Clock.Held = true;
        _engine.Log.Info($"Adverts: \"{placement}\" playing");
        ReportAll(l => l.OnAdStarted(placement));
    }

    /// <summary>The player skips the advert on screen; only once skipping is allowed.</summary>
    public bool Skip()
    {
        if (Playing is not { CanSkip: true } playing)
        {
            return false;
        }
        playing.SkipAsked = true;
        return true;
    }

    private void AdvancePlaying(double now)
    {
        if (Playing is not { } playing)
        {
            return;
        }
        playing.Elapsed = (float)(now - playing.StartedAt);
        ShowResult? end = Settings.Outcome switch
        {
            AdOutcome.Fail => ShowResult.Failed,
            AdOutcome.Skip when playing.CanSkip => ShowResult.Skipped,
            _ when playing.SkipAsked => ShowResult.Skipped,
            _ when playing.SecondsLeft <= 0f => ShowResult.Finished,
            _ => null,
        };
        if (end is { } result)
        {
            EndPlaying(playing, result);
        }
    }

    // Apart from the check above: the reports' closures would otherwise be allocated on every frame's check.
    private void EndPlaying(AdvertPlaying playing, ShowResult result)
    {
        Playing = null;
        Shown++;
        _engine.Clock.Held = false;
        // The Enter or Space that skipped the card must not press whatever the screen under it has in focus.
        _engine.Input.CoverLifted();
        string placement = playing.Placement;
        _engine.Log.Info($"Adverts: \"{placement}\" ended: {result}");
        if (result == ShowResult.Failed)
        {
            ReportAll(l => l.OnAdError($"Adverts: \"{placement}\" could not be played"));
        }
        ReportAll(l => l.OnAdFinished(placement, result));
    }
}
