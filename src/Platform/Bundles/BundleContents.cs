using System.IO.Compression;
using System.Security.Cryptography;

namespace Tiltstrike.Platform.Bundles;

/// <summary>
/// The checked contents of a bundle archive: its manifest and every entry's bytes. Opening refuses, with one
/// reason, anything that is not a well-formed bundle: not a zip or cut short, too large or too compressed, an
/// entry path that leaves the bundle or is a link, content that is not data, a missing manifest, an entry the
/// manifest does not list or lists but lacks, and any size or checksum mismatch. Nothing touches the disk.
/// </summary>
public sealed class BundleContents
{
    // Unix file-type bits in the upper half of a zip entry's external attributes.
    private const int UnixTypeMask = 0xF000;
    private const int UnixSymlink = 0xA000;

    private readonly Dictionary<string, byte[]> _entries;

    private BundleContents(BundleManifest manifest, Dictionary<string, byte[]> entries)
    {
        Manifest = manifest;
        _entries = entries;
    }

    public BundleManifest Manifest { get; }

    public IReadOnlyCollection<string> Paths => _entries.Keys;

    public bool Has(string path) => _entries.ContainsKey(path);

    /// <summary>The bytes of an entry, or null when the bundle has none at that path.</summary>
    public byte[]? Bytes(string path) => _entries.TryGetValue(path, out byte[]? bytes) ? bytes : null;

    /// <summary>Opens and checks an archive; throws <see cref="BundleRefusedException"/> with the reason.</summary>
    public static BundleContents Open(byte[] archive, BundleLimits limits)
    {
        if (archive.Length > limits.MaxArchiveBytes)
        {
            throw new BundleRefusedException($"the archive is {archive.Length} bytes, over the limit of {limits.MaxArchiveBytes}");
        }
        Dictionary<string, byte[]> entries;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
            entries = ReadEntries(zip, limits);
        }
        catch (InvalidDataException error)
        {
            throw new BundleRefusedException($"it is not a whole zip archive ({error.Message})");
        }
        if (!entries.Remove(BundleEntryPaths.Manifest, out byte[]? manifestBytes))
        {
            throw new BundleRefusedException($"it has no {BundleEntryPaths.Manifest}");
        }
        BundleManifest manifest = BundleManifest.Parse(manifestBytes);
        Check(manifest, entries);
        return new BundleContents(manifest, entries);
    }

    private static Dictionary<string, byte[]> ReadEntries(ZipArchive zip, BundleLimits limits)
    {
        if (zip.Entries.Count > limits.MaxEntries)
        {
            throw new BundleRefusedException($"it has {zip.Entries.Count} entries, over the limit of {limits.MaxEntries}");
        }
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long total = 0;
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            string path = entry.FullName;
            if (BundleEntryPaths.Unsafe(path.EndsWith('/') ? path[..^1] : path) is { } unsafePath)
            {
                throw new BundleRefusedException(unsafePath);
            }
            if (((entry.ExternalAttributes >> 16) & UnixTypeMask) == UnixSymlink)
            {
                throw new BundleRefusedException($"entry \"{path}\" is a link");
            }
            if (path.EndsWith('/'))
            {
                continue;
            }
            if (path != BundleEntryPaths.Manifest && !BundleEntryPaths.IsContent(path))
            {
                throw new BundleRefusedException($"entry \"{path}\" is not bundle content (only {BundleEntryPaths.Allowed})");
            }
            if (entry.Length >= limits.RatioCheckedFrom && entry.Length > limits.MaxCompressionRatio * Math.Max(1L, entry.CompressedLength))
            {
                throw new BundleRefusedException($"entry \"{path}\" packs {entry.Length} bytes into {entry.CompressedLength}, a ratio that betrays a zip bomb");
            }
            if (entry.Length > limits.MaxEntryBytes)
            {
                throw new BundleRefusedException($"entry \"{path}\" unpacks to {entry.Length} bytes, over the limit of {limits.MaxEntryBytes}");
            }
            total += entry.Length;
            if (total > limits.MaxTotalBytes)
            {
                throw new BundleRefusedException($"its entries unpack to more than the limit of {limits.MaxTotalBytes} bytes");
            }
            if (!entries.TryAdd(path, ReadExactly(entry)))
            {
                throw new BundleRefusedException($"entry \"{path}\" appears twice");
            }
        }
        return entries;
    }

    /// <summary>Reads no more than the header promises, so a lying header cannot unpack more than was checked.</summary>
    private static byte[] ReadExactly(ZipArchiveEntry entry)
    {
        byte[] bytes = new byte[entry.Length];
        using Stream stream = entry.Open();
        int read = 0;
        while (read < bytes.Length)
        {
            int got = stream.Read(bytes, read, bytes.Length - read);
            if (got == 0)
            {
                throw new BundleRefusedException($"entry \"{entry.FullName}\" is shorter than its header says");
            }
            read += got;
        }
        if (stream.ReadByte() >= 0)
        {
            throw new BundleRefusedException($"entry \"{entry.FullName}\" is longer than its header says");
        }
        return bytes;
    }

    private static void Check(BundleManifest manifest, Dictionary<string, byte[]> entries)
    {
        foreach (string path in entries.Keys)
        {
            if (!manifest.Entries.ContainsKey(path))
            {
                throw new BundleRefusedException($"entry \"{path}\" has no checksum in the manifest");
            }
        }
        foreach ((string path, BundleEntryCheck check) in manifest.Entries)
        {
            if (!entries.TryGetValue(path, out byte[]? bytes))
            {
                throw new BundleRefusedException($"the manifest names \"{path}\", which the bundle does not hold");
            }
            if (bytes.LongLength != check.Size || Convert.ToHexStringLower(SHA256.HashData(bytes)) != check.Sha256)
            {
                throw new BundleRefusedException($"entry \"{path}\" does not match its checksum");
            }
        }
        foreach (BundleSceneEntry scene in manifest.Scenes)
        {
            if (!scene.Path.StartsWith("scenes/", StringComparison.Ordinal) || !entries.ContainsKey(scene.Path))
            {
                throw new BundleRefusedException($"the manifest names the scene \"{scene.Path}\", which the bundle does not hold");
            }
        }
    }
}
