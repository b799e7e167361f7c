namespace Tiltstrike.Platform.Bundles;

/// <summary>
/// One bundle being fetched in the background. The game polls it once per frame: <see cref="Progress"/> while
/// it runs, then <see cref="Bundle"/> or <see cref="Error"/> once <see cref="IsDone"/>. Its outcome is set on
/// the main thread, so a frame never sees it half done.
/// </summary>
public sealed class BundleRequest
{
    private long _received;
    private long _length = -1;

    internal BundleRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>Why it failed, in words for a log line; null while running and on success.</summary>
    public string? Error { get; private set; }

    public Bundle? Bundle { get; private set; }

    /// <summary>True when the bundle came from the cache without a download.</summary>
    public bool FromCache { get; private set; }

    /// <summary>Bytes received so far.</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>Bytes the server announced, or -1 when it did not say.</summary>
    public long Length => Interlocked.Read(ref _length);

    /// <summary>0 to 1: bytes received against the announced length (0 until a length is known), 1 once it succeeded.</summary>
    public float Progress
    {
        get
        {
            if (IsDone && Error is null)
            {
                return 1f;
            }
            long length = Length;
            return length > 0 ? Math.Clamp((float)BytesReceived / length, 0f, 1f) : 0f;
        }
    }

    /// <summary>Called once when the outcome is set.</summary>
    internal Action? Finished { get; set; }

    internal void Announce(long length) => Interlocked.Exchange(ref _length, length);

    internal void Received(long bytes) => Interlocked.Add(ref _received, bytes);

    internal void Succeed(Bundle bundle, bool fromCache)
    {
        Bundle = bundle;
        FromCache = fromCache;
        IsDone = true;
        Finished?.Invoke();
    }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
        Finished?.Invoke();
    }
}
