namespace Tiltstrike.BoardService.Storage;

/// <summary>One name's best score on the board, with when it was reached (UTC).</summary>
public sealed record BoardEntry(string Name, int Score, int Seconds, string Text, DateTime Reached);
