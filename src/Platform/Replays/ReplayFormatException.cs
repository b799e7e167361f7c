namespace Tiltstrike.Platform.Replays;

/// <summary>A recording that cannot be played: the message says why, in one line.</summary>
public sealed class ReplayFormatException(string message, bool otherFormat = false) : Exception(message)
{
    /// <summary>True when the file is a whole recording, only in a format this game does not read.</summary>
    public bool OtherFormat { get; } = otherFormat;
}
