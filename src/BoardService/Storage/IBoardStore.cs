namespace Tiltstrike.BoardService.Storage;

/// <summary>Where the board is kept: one entry per name, holding the best score posted under it.</summary>
public interface IBoardStore : IAsyncDisposable
{
    /// <summary>
    /// Creates the board's table when it is missing, and adds what later versions keep to a table made by an
    /// earlier one; safe to call from several instances at once.
    /// </summary>
    Task PrepareAsync(CancellationToken cancel);

    /// <summary>
    /// Keeps <paramref name="score"/> for <paramref name="name"/> when it beats the stored one or the name is new.
    /// A new best is not proven yet, so the entry stops being verified.
    /// </summary>
    Task SubmitAsync(string name, int score, DateTime reachedUtc, CancellationToken cancel);

    /// <summary>The entry of <paramref name="name"/>, or null when the board has none.</summary>
    Task<BoardEntry?> FindAsync(string name, CancellationToken cancel);

    /// <summary>
    /// Marks the entry of <paramref name="name"/> verified when its score is at most <paramref name="provenScore"/>;
    /// false (and nothing changed) when there is no such entry or its score is higher.
    /// </summary>
    Task<bool> MarkVerifiedAsync(string name, int provenScore, CancellationToken cancel);

    /// <summary>The <paramref name="count"/> best entries, highest score first; equal scores, the earlier first.</summary>
    Task<IReadOnlyList<BoardEntry>> TopAsync(int count, CancellationToken cancel);
}
