using Tiltstrike.Platform;
using Tiltstrike.Platform.Bundles;

namespace Tiltstrike;

/// <summary>
/// The game's own level pack: the bundle source the settings name is packed into the data folder, so the
/// game's local service can serve it to the campaign screen's download. Packing runs off the main thread,
/// so what went wrong is kept for <see cref="Report"/> to log on the main thread.
/// </summary>
internal sealed class LocalBundles
{
    public const string Folder = "served-bundles";

    private readonly string? _source;
    private readonly string _sourceFolder;
    private readonly string _folder;
    private readonly Engine _engine;
    private string? _problem;

    private LocalBundles(Engine engine, string? source, string dataFolder)
    {
        _engine = engine;
        _source = source;
        _sourceFolder = source is null ? "" : Path.Combine(engine.Scenes.AssetsFolder, source);
        _folder = Path.Combine(dataFolder, Folder);
    }

    /// <summary>The pack the settings name (read here, on the main thread), to be packed into <paramref name="dataFolder"/>.</summary>
    public static LocalBundles For(Engine engine, string dataFolder) => new(engine, BundleService.Of(engine).Settings.Serve, dataFolder);

    /// <summary>Packs it; the folder holding the packed bundle, or "" when the settings name none or it cannot be packed. Any thread.</summary>
    public string Prepare()
    {
        if (_source is null)
        {
            return "";
        }
        string file = Path.Combine(_folder, Path.GetFileName(_source) + BundleCache.Extension);
        try
        {
            byte[] archive = BundlePacker.Pack(_sourceFolder);
            Directory.CreateDirectory(_folder);
            // Written aside and renamed, so the service never sends a half-written pack.
            string temporary = file + ".part";
            File.WriteAllBytes(temporary, archive);
            File.Move(temporary, file, overwrite: true);
            return _folder;
        }
        catch (Exception error) when (error is BundleRefusedException or IOException or UnauthorizedAccessException)
        {
            _problem = error.Message;
            return "";
        }
    }

    /// <summary>Logs why the pack is not served, if it is not; main thread.</summary>
    public void Report()
    {
        if (_problem is not null)
        {
            _engine.Log.Error($"Bundles: {_source} cannot be packed ({_problem}); it is not served");
        }
    }
}
