namespace Tiltstrike.Platform.Replays;

/// <summary>
/// One frame of a recording: its length in real seconds, the input model's states encoded (null when they
/// are those of the frame before), the position checksums of the physics steps it ran, and what the game
/// saw of the network when that changed in this frame (null when it did not).
/// </summary>
public sealed record RecordedFrame(float Delta, byte[]? Input, uint[] Checksums, bool? Online);
