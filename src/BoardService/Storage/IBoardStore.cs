namespace Tiltstrike.BoardService.Storage;

/// <summary>Where the board is kept: one entry per name, holding the best score posted under it.</summary>
public interface IBoardStore : IAsyncDisposable
{
    /// <summary>Creates the board's table when it is missing; safe to call from several instances at once.</summary>
    Task PrepareAsync(CancellationToken cancel);

    /// <summary>Keeps <paramref name="score"/> for <paramref name="name"/> when it beats the stored one or the name is new.</summary>
    Task SubmitAsync(string name, int score, DateTime reachedUtc, CancellationToken cancel);

    /// <summary>The <paramref name="count"/> best entries, highest score first; equal scores, the earlier first.</summary>
    Task<IReadOnlyList<BoardEntry>> TopAsync(int count, CancellationToken cancel);
}
