namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// How much a world holds at once, with headroom over every shipped level, so that its lists are sized when
/// the world is made instead of growing in play.
/// </summary>
internal static class Room
{
    /// <summary>Solid contacts, and separately trigger overlaps, at once.</summary>
    public const int Pairs = 64;

    /// <summary>Events queued in one step: both sides of every pair.</summary>
    public const int Events = 2 * Pairs;

    /// <summary>Tree entries one overlap query sees before its narrow test.</summary>
    public const int QueryCandidates = 256;
}
