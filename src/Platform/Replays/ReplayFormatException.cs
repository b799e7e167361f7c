namespace Tiltstrike.Platform.Replays;

/// <summary>A recording that cannot be played: the message says why, in one line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
