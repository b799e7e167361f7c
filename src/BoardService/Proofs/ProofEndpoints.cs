using System.Globalization;
using System.Text;
using Tiltstrike.BoardService.Board;
using Tiltstrike.BoardService.Hosting;
using Tiltstrike.BoardService.Storage;

namespace Tiltstrike.BoardService.Proofs;

/// <summary>
/// Proven scores, beside the game's two board requests: POST base + write code + "/add-proof/" + name, its
/// body a recording, marks that name's entry verified once the recording is played back here and reaches the
/// entry's score; GET base + read code + "/verified" lists the verified entries of the board's top, one
/// "name|score" a line. A refusal answers with its status and a line saying why, and changes nothing.
/// </summary>
public static class ProofEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost(BoardEndpoints.BasePath + "/{code}/add-proof/{name}", UploadAsync).RequireRateLimiting(BoardEndpoints.PostPolicy);
        app.MapGet(BoardEndpoints.BasePath + "/{code}/verified", VerifiedAsync);
    }

    private static async Task<IResult> UploadAsync(HttpContext context, string code, BoardOptions options, IBoardStore store, ProofChecker checker)
    {
        if (!BoardEndpoints.SameCode(code, options.WriteCode))
        {
            return Results.NotFound();
        }
        // The name is written as a score post writes it, so the same entry name reaches the same entry.
        // "", "lb", code, "add-proof", name.
        string? raw = PathSegment.Raw(context, 4, 5);
        string? name = raw is null ? null : PathSegment.Decode(raw);
        if (name is null)
        {
            return Refusal(StatusCodes.Status400BadRequest, "the name is not percent-encoded UTF-8");
        }
        if (EntryRules.NameProblem(name, options.MaxNameLength) is { } problem)
        {
            return Refusal(StatusCodes.Status400BadRequest, problem);
        }
        if (await store.FindAsync(name, context.RequestAborted).ConfigureAwait(false) is not { } entry)
        {
            return Refusal(StatusCodes.Status404NotFound, "the board has no entry of that name; post its score first");
        }
        if (await UploadBody.ReadAsync(context, options.ProofMaxBytes).ConfigureAwait(false) is not { } upload)
        {
            return Refusal(StatusCodes.Status413PayloadTooLarge, $"a recording may have at most {options.ProofMaxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
        }
        ProofVerdict verdict = await checker.CheckAsync(upload, entry.Score, context.RequestAborted).ConfigureAwait(false);
        if (!verdict.Proven)
        {
            return Refusal(verdict.Status, verdict.Reason);
        }
        if (!await store.MarkVerifiedAsync(name, verdict.ProvenKills, context.RequestAborted).ConfigureAwait(false))
        {
            return Refusal(StatusCodes.Status409Conflict, $"the entry's score rose above the {verdict.ProvenKills.ToString(CultureInfo.InvariantCulture)} kills of this recording while it was checked");
        }
        return Results.Text($"OK {verdict.ProvenKills.ToString(CultureInfo.InvariantCulture)} kills proven\n", "text/plain", Encoding.UTF8);
    }

    private static async Task<IResult> VerifiedAsync(HttpContext context, string code, BoardOptions options, IBoardStore store)
    {
        if (!BoardEndpoints.SameCode(code, options.ReadCode))
        {
            return Results.NotFound();
        }
        IReadOnlyList<BoardEntry> top = await store.TopAsync(options.TopEntries, context.RequestAborted).ConfigureAwait(false);
        var text = new StringBuilder();
        foreach (BoardEntry entry in top.Where(e => e.Verified))
        {
            text.Append(entry.Name).Append('|').Append(entry.Score.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return Results.Text(text.ToString(), "text/plain", Encoding.UTF8);
    }

    private static IResult Refusal(int status, string reason) => Results.Text(reason + "\n", "text/plain", Encoding.UTF8, status);
}
