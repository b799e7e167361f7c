namespace Tiltstrike.Game.Content;

/// <summary>The texts, object names and paths the downloadable-content components use.</summary>
public static class ContentNames
{
    public const string DownloadError = "WWW download had an error:";
    public const string ClearCacheFailed = "Unable to clear cache";
    public const string PlayButton = "PLAY";

    /// <summary>The bundle file shipped in the data folder, read by <see cref="BundleLoad"/>.</summary>
    public const string LocalBundle = "/AssetBundles/b1";
    public const string CubeTemplate = "Cube";
    public const string SpriteTemplate = "Sprite";

    /// <summary>The folders <see cref="AssetBundleSceneLoader.ClearCacheExample"/> registers as bundle caches.</summary>
    public static readonly string[] ExampleCaches = ["Cache1", "Cache2", "Cache3"];
}
