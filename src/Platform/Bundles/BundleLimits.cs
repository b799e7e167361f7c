namespace Tiltstrike.Platform.Bundles;

/// <summary>How large a bundle may be before it is refused unread; a level pack is a few hundred kilobytes.</summary>
public sealed record BundleLimits
{
    public static BundleLimits Default { get; } = new();

    /// <summary>Bytes of the whole archive as downloaded.</summary>
    public long MaxArchiveBytes { get; init; } = 64L << 20;

    /// <summary>Unpacked bytes of one entry.</summary>
    public long MaxEntryBytes { get; init; } = 16L << 20;

    /// <summary>Unpacked bytes of all entries together.</summary>
    public long MaxTotalBytes { get; init; } = 96L << 20;

    public int MaxEntries { get; init; } = 2_000;

    /// <summary>Unpacked over packed size above which an entry counts as a decompression bomb.</summary>
    public double MaxCompressionRatio { get; init; } = 200d;

    /// <summary>Entries smaller than this unpacked are never judged by their ratio: they cannot hurt.</summary>
    public long RatioCheckedFrom { get; init; } = 64L << 10;
}
