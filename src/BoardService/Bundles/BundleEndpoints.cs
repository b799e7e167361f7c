using Tiltstrike.BoardService.Hosting;

namespace Tiltstrike.BoardService.Bundles;

/// <summary>
/// Level packs for download: GET /bundles/NAME.bundle sends that file of the bundle folder, its length
/// announced. Only plain file names are served, so no request can reach outside the folder.
/// </summary>
public static class BundleEndpoints
{
    public const string BasePath = "/bundles";
    public const string Extension = ".bundle";

    public static void Map(WebApplication app) => app.MapGet(BasePath + "/{file}", Serve);

    private static async Task<IResult> Serve(string file, BoardOptions options, CancellationToken cancel)
    {
        if (options.BundleFolder.Length == 0 || !IsPlainName(file))
        {
            return Results.NotFound();
        }
        string path = Path.Combine(options.BundleFolder, file);
        if (!File.Exists(path))
        {
            return Results.NotFound();
        }
        byte[] bytes = await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false);
        return Results.Bytes(bytes, "application/zip");
    }

    private static bool IsPlainName(string file) =>
        file.EndsWith(Extension, StringComparison.Ordinal) && file.Length > Extension.Length
        && file.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') && !file.Contains("..", StringComparison.Ordinal);
}
