namespace Tiltstrike.Platform.Bundles;

/// <summary>
/// The engine's bundle side: fetches bundles over HTTP (or from a local file) in the background, through the
/// cache when asked, checks them, installs them so their scenes and templates load, and finishes each
/// request on the main thread. A bad bundle is refused whole: nothing of it is installed or kept.
/// </summary>
public sealed class BundleService : IDisposable
{
    /// <summary>Longest one fetch may take before it counts as failed.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(2);

    private readonly Engine _engine;
    private readonly HttpClient _http;
    private readonly Dictionary<string, Bundle> _installedByKey = new(StringComparer.Ordinal);

    private BundleService(Engine engine, BundleSettings settings)
    {
        _engine = engine;
        Cache = new BundleCache(engine.Options.DataFolder);
        ConfiguredUrl = settings.Url;
        Settings = settings;
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeLimit };
    }

    /// <summary>The engine's bundle service, made on first use.</summary>
    public static BundleService Of(Engine engine) =>
        engine.GetOrAddService(static e => new BundleService(e, BundleSettings.Read(e.Scenes.AssetsFolder, e.Log)));

    public BundleCache Cache { get; }

    public BundleSettings Settings { get; }

    public BundleLimits Limits { get; set; } = BundleLimits.Default;

    /// <summary>The bundle address of the settings; the game's own server replaces it with the address it really serves.</summary>
    public string ConfiguredUrl { get; set; }

    /// <summary>
    /// Where the game's own service answers, once it runs: a loopback URL with port 0 means that service,
    /// so a bundle keeps one address (and one cache entry) whatever port the service gets.
    /// </summary>
    public Uri? LocalService { get; set; }

    /// <summary>Fetches through the cache: the cached copy for the URL and version when there is a sound one, else a download that is kept.</summary>
    public BundleRequest RequestCached(string url, int version)
    {
        var request = new BundleRequest(url);
        string key = BundleCache.Key(url, version);
        if (_installedByKey.TryGetValue(key, out Bundle? installed))
        {
            request.Succeed(installed, fromCache: true);
            return request;
        }
        Track(request, url, () => FetchCached(request, url, version, key));
        return request;
    }

    /// <summary>Fetches without the cache: every call downloads (or reads the local file) afresh.</summary>
    public BundleRequest Request(string url)
    {
        var request = new BundleRequest(url);
        Track(request, url, () => Fetch(request, url));
        return request;
    }

    /// <summary>
    /// Checks an archive as a download is checked (contents, checksums, every scene and template read against
    /// this engine's components and templates) without installing it; throws <see cref="BundleRefusedException"/>.
    /// </summary>
    public Bundle Verify(byte[] archive) =>
        Bundle.Install(BundleContents.Open(archive, Limits), _engine.Catalog, _engine.Scenes.Templates);

    /// <summary>Runs a fetch in the background, counted as the engine's background work until the request is done.</summary>
    private void Track(BundleRequest request, string url, Func<Task> fetch)
    {
        _engine.BeginBackgroundWork();
        request.Finished = _engine.EndBackgroundWork;
        if (LocalService is null && IsGameService(url) && Packages.Leaderboard.BoardStartup.Of(_engine) is { Starting: true } startup)
        {
            // The game's own service is still starting: the download waits for it rather than fail.
            startup.WhenSettled(() => Task.Run(fetch));
            return;
        }
        _ = Task.Run(fetch);
    }

    private static bool IsGameService(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.IsLoopback && uri.Port == 0 && uri.Scheme == Uri.UriSchemeHttp;

    private async Task FetchCached(BundleRequest request, string url, int version, string key)
    {
        if (Cache.Find(url, version) is { } cached)
        {
            try
            {
                BundleContents contents = BundleContents.Open(await File.ReadAllBytesAsync(cached).ConfigureAwait(false), Limits);
                _engine.Post(() => Install(request, contents, url, (key, version), temporary: null, fromCache: true));
                return;
            }
            catch (Exception error) when (error is BundleRefusedException or IOException or UnauthorizedAccessException)
            {
                // A cached copy that no longer checks out is thrown away and fetched again.
                TryDelete(cached);
            }
        }
        string? temporary = Cache.NewTemporary(url, version);
        try
        {
            byte[] bytes = await Download(request, url, temporary).ConfigureAwait(false);
            BundleContents contents = BundleContents.Open(bytes, Limits);
            _engine.Post(() => Install(request, contents, url, (key, version), temporary, fromCache: false));
        }
        catch (Exception error) when (IsFetchFailure(error))
        {
            TryDelete(temporary);
            _engine.Post(() => request.Fail(Describe(error)));
        }
    }

    private async Task Fetch(BundleRequest request, string url)
    {
        try
        {
            byte[] bytes = await Download(request, url, null).ConfigureAwait(false);
            BundleContents contents = BundleContents.Open(bytes, Limits);
            _engine.Post(() => Install(request, contents, url, cacheAs: null, temporary: null, fromCache: false));
        }
        catch (Exception error) when (IsFetchFailure(error))
        {
            _engine.Post(() => request.Fail(Describe(error)));
        }
    }

    /// <summary>Main thread: reads every scene and template, then installs the bundle and keeps the download.</summary>
    private void Install(BundleRequest request, BundleContents contents, string url, (string Key, int Version)? cacheAs, string? temporary, bool fromCache)
    {
        Bundle bundle;
        try
        {
            bundle = Bundle.Install(contents, _engine.Catalog, _engine.Scenes.Templates);
            if (temporary is not null && cacheAs is { } kept)
            {
                Cache.Commit(temporary, url, kept.Version);
            }
        }
        catch (Exception error) when (error is BundleRefusedException or IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            request.Fail(Describe(error));
            return;
        }
        _engine.Scenes.AddBundle(bundle);
        if (cacheAs is { } installed)
        {
            _installedByKey[installed.Key] = bundle;
        }
        request.Succeed(bundle, fromCache);
    }

    /// <summary>The whole archive, counted into the request as it arrives; into <paramref name="temporary"/> as well when given.</summary>
    private async Task<byte[]> Download(BundleRequest request, string url, string? temporary)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            throw new BundleRefusedException($"\"{url}\" is not an absolute address");
        }
        if (uri.IsLoopback && uri.Port == 0 && uri.Scheme == Uri.UriSchemeHttp)
        {
            uri = LocalService is { } local
                ? new Uri(local, uri.PathAndQuery)
                : throw new HttpRequestException("the game's own service is not running");
        }
        if (uri.IsFile)
        {
            return await ReadLocal(request, uri.LocalPath).ConfigureAwait(false);
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            throw new BundleRefusedException($"\"{url}\" is neither http, https nor a local file");
        }
        using var deadline = new CancellationTokenSource(TimeLimit);
        using HttpResponseMessage response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"HTTP {(int)response.StatusCode} ({response.ReasonPhrase})");
        }
        long? announced = response.Content.Headers.ContentLength;
        if (announced > Limits.MaxArchiveBytes)
        {
            throw new BundleRefusedException($"the server announces {announced} bytes, over the limit of {Limits.MaxArchiveBytes}");
        }
        request.Announce(announced ?? -1);
        using var memory = new MemoryStream(announced is { } known ? (int)known : 0);
        await using (Stream body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false))
        {
            byte[] buffer = new byte[16 * 1024];
            int got;
            while ((got = await body.ReadAsync(buffer, deadline.Token).ConfigureAwait(false)) > 0)
            {
                if (memory.Length + got > Limits.MaxArchiveBytes)
                {
                    throw new BundleRefusedException($"the download grew past the limit of {Limits.MaxArchiveBytes} bytes");
                }
                memory.Write(buffer, 0, got);
                request.Received(got);
            }
        }
        if (announced is { } length && memory.Length != length)
        {
            throw new BundleRefusedException($"the download stopped at {memory.Length} of {length} bytes");
        }
        byte[] bytes = memory.ToArray();
        if (temporary is not null)
        {
            await File.WriteAllBytesAsync(temporary, bytes, deadline.Token).ConfigureAwait(false);
        }
        return bytes;
    }

    private async Task<byte[]> ReadLocal(BundleRequest request, string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            throw new FileNotFoundException($"no bundle file at {path}");
        }
        if (file.Length > Limits.MaxArchiveBytes)
        {
            throw new BundleRefusedException($"the file is {file.Length} bytes, over the limit of {Limits.MaxArchiveBytes}");
        }
        request.Announce(file.Length);
        byte[] bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        request.Received(bytes.Length);
        return bytes;
    }

    public void Dispose() => _http.Dispose();

    private static bool IsFetchFailure(Exception error) =>
        error is BundleRefusedException or HttpRequestException or IOException or UnauthorizedAccessException or OperationCanceledException
            // The engine closed while the download ran.
            or ObjectDisposedException;

    private static string Describe(Exception error) => error switch
    {
        BundleRefusedException => "bundle refused: " + error.Message,
        OperationCanceledException => $"no answer within {TimeLimit.TotalSeconds:0} s",
        _ => error.Message,
    };

    private static void TryDelete(string? file)
    {
        if (file is null)
        {
            return;
        }
        try
        {
            File.Delete(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file never reads as cached; the next clear removes it.
        }
    }
}
