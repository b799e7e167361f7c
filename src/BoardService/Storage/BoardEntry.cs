namespace Tiltstrike.BoardService.Storage;

/// <summary>
/// One name's best score on the board, with when it was reached (UTC), and whether a recording uploaded for
/// it was played back by the service and reached that score.
/// </summary>
public sealed record BoardEntry(string Name, int Score, int Seconds, string Text, DateTime Reached, bool Verified = false);
