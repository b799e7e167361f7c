namespace Tiltstrike.Platform.Packages.Ads;

/// <summary>The advert on screen: which placement, and where it is on its timeline (seconds of real time).</summary>
public sealed class AdvertPlaying
{
    internal AdvertPlaying(string placement, HouseAdvert? house, double startedAt, float length, float skipAfter)
    {
        Placement = placement;
        House = house;
        StartedAt = startedAt;
        Length = length;
        SkipAfter = MathF.Min(skipAfter, length);
    }

    public string Placement { get; }

    /// <summary>Which of the game's own adverts plays; null when the settings list none.</summary>
    public HouseAdvert? House { get; }

    public double StartedAt { get; }

    /// <summary>Seconds the advert runs when watched to the end.</summary>
    public float Length { get; }

    /// <summary>Seconds in at which it may be skipped.</summary>
    public float SkipAfter { get; }

    /// <summary>Seconds played so far, as of the last frame.</summary>
    public float Elapsed { get; internal set; }

    public float SecondsLeft => MathF.Max(0f, Length - Elapsed);

    public bool CanSkip => Elapsed >= SkipAfter;

    internal bool SkipAsked { get; set; }
}
