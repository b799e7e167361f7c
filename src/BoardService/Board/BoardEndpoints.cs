using System.Security.Cryptography;
using System.Text;
using Tiltstrike.BoardService.Hosting;
using Tiltstrike.BoardService.Storage;

namespace Tiltstrike.BoardService.Board;

/// <summary>
/// The two requests of the game's client: base + write code + "/add-pipe/" + name + "/" + score, and
/// base + read code + "/pipe". A wrong code is answered as a path that does not exist.
/// </summary>
public static class BoardEndpoints
{
    public const string BasePath = "/lb";
    public const string PostPolicy = "board-posts";

    public static void Map(WebApplication app)
    {
        app.MapGet(BasePath + "/{code}/add-pipe/{name}/{score}", AddAsync).RequireRateLimiting(PostPolicy);
        app.MapGet(BasePath + "/{code}/pipe", ReadAsync);
    }

    private static async Task<IResult> AddAsync(HttpContext context, string code, string score, BoardOptions options, IBoardStore store, TimeProvider clock)
    {
        if (!SameCode(code, options.WriteCode))
        {
            return Results.NotFound();
        }
        // Routing has already unescaped the name by its own rules; the client's rules ("+" for a space,
        // strict UTF-8) are applied to the segment as it was sent.
        // "", "lb", code, "add-pipe", name, score: anything else was not built by the client.
        string? raw = PathSegment.Raw(context, 4, 6);
        string? name = raw is null ? null : PathSegment.Decode(raw);
        if (name is null)
        {
            return Results.BadRequest("the name is not percent-encoded UTF-8\n");
        }
        if (EntryRules.NameProblem(name, options.MaxNameLength) is { } problem)
        {
            return Results.BadRequest(problem + "\n");
        }
        if (EntryRules.ParseScore(score) is not { } value)
        {
            return Results.BadRequest("a score is a whole number from 0 in decimal digits\n");
        }
        await store.SubmitAsync(name, value, clock.GetUtcNow().UtcDateTime, context.RequestAborted).ConfigureAwait(false);
        return Results.Text("OK\n", "text/plain", Encoding.UTF8);
    }

    private static async Task<IResult> ReadAsync(HttpContext context, string code, BoardOptions options, IBoardStore store)
    {
        if (!SameCode(code, options.ReadCode))
        {
            return Results.NotFound();
        }
        IReadOnlyList<BoardEntry> top = await store.TopAsync(options.TopEntries, context.RequestAborted).ConfigureAwait(false);
        return Results.Text(BoardText.Write(top), "text/plain", Encoding.UTF8);
    }

    internal static bool SameCode(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));
}
