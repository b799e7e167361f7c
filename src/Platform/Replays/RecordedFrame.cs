namespace Tiltstrike.Platform.Replays;

/// <summary>
/// One frame of a recording: its length in real seconds, the input model's states encoded (null when they
/// are those of the frame before), and the position checksums of the physics steps it ran.
/// </summary>
public sealed record RecordedFrame(float Delta, byte[]? Input, uint[] Checksums);
