using Tiltstrike.Platform;
using Tiltstrike.Platform.Bundles;

namespace Tiltstrike;

/// <summary>
/// The game's own level pack: the bundle source the settings name is packed into the data folder, so the
/// game's local service can serve it to the campaign screen's download.
/// </summary>
internal static class LocalBundles
{
    public const string Folder = "served-bundles";

    /// <summary>The folder holding the packed bundle, or "" when the settings name none or it cannot be packed (with a log line).</summary>
    public static string Prepare(Engine engine, string dataFolder)
    {
        if (BundleService.Of(engine).Settings.Serve is not { } source)
        {
            return "";
        }
        string folder = Path.Combine(dataFolder, Folder);
        string file = Path.Combine(folder, Path.GetFileName(source) + BundleCache.Extension);
        try
        {
            byte[] archive = BundlePacker.Pack(Path.Combine(engine.Scenes.AssetsFolder, source));
            Directory.CreateDirectory(folder);
            // Written aside and renamed, so the service never sends a half-written pack.
            string temporary = file + ".part";
            File.WriteAllBytes(temporary, archive);
            File.Move(temporary, file, overwrite: true);
            return folder;
        }
        catch (Exception error) when (error is BundleRefusedException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Bundles: {source} cannot be packed ({error.Message}); it is not served");
            return "";
        }
    }
}
