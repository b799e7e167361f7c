using System.Net.Sockets;

namespace Tiltstrike.Platform.Bundles;

/// <summary>
/// Serves the game's own level pack: when the settings name a bundle source under the assets and a loopback
/// bundle URL, the source is packed and served at that URL's path. Where the URL's port is taken, a free port
/// is used instead and the configured URL follows it.
/// </summary>
public static class LocalBundleHost
{
    /// <summary>The running server, or null when the settings ask for none or it cannot start (with a log line).</summary>
    public static LoopbackBundleServer? Start(Engine engine)
    {
        BundleService bundles = BundleService.Of(engine);
        if (bundles.Settings.Serve is not { } source)
        {
            return null;
        }
        if (!Uri.TryCreate(bundles.ConfiguredUrl, UriKind.Absolute, out Uri? url) || !url.IsLoopback || url.Scheme != Uri.UriSchemeHttp)
        {
            engine.Log.Warning($"Bundles: \"{bundles.ConfiguredUrl}\" is not a loopback http address; the game does not serve {source}");
            return null;
        }
        byte[] archive;
        try
        {
            archive = BundlePacker.Pack(Path.Combine(engine.Scenes.AssetsFolder, source));
        }
        catch (Exception error) when (error is BundleRefusedException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Bundles: {source} cannot be packed ({error.Message}); it is not served");
            return null;
        }
        LoopbackBundleServer server;
        try
        {
            server = LoopbackBundleServer.Start(url.Port);
        }
        catch (SocketException)
        {
            server = LoopbackBundleServer.Start(0);
            engine.Log.Info($"Bundles: port {url.Port} is taken; serving on {server.Port}");
        }
        server.Serve(url.AbsolutePath, archive);
        bundles.ConfiguredUrl = server.UrlOf(url.AbsolutePath);
        return server;
    }
}
