using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

namespace Tiltstrike.Platform.Bundles;

/// <summary>
/// Packs a bundle source folder into a bundle archive. The folder holds "bundle.json" (the name and the scenes
/// in order, each with its loading-screen title and tip) beside scenes/, templates/, models/ and textures/ in
/// the assets layout; the packer adds the manifest with every entry's size and SHA-256. The same folder always
/// packs to the same bytes, so a served bundle's cached copy stays valid.
/// </summary>
public static class BundlePacker
{
    public const string SourceFile = "bundle.json";

    private static readonly DateTimeOffset s_entryTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The archive's bytes; throws <see cref="BundleRefusedException"/> when the folder is not a bundle source.</summary>
    public static byte[] Pack(string sourceFolder)
    {
        string description = Path.Combine(sourceFolder, SourceFile);
        if (!File.Exists(description))
        {
            throw new BundleRefusedException($"{sourceFolder} has no {SourceFile}");
        }
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(sourceFolder, "*", SearchOption.AllDirectories))
        {
            string path = Path.GetRelativePath(sourceFolder, file).Replace('\\', '/');
            if (path == SourceFile)
            {
                continue;
            }
            if (!BundleEntryPaths.IsContent(path))
            {
                throw new BundleRefusedException($"{file} is not bundle content (only {BundleEntryPaths.Allowed})");
            }
            files[path] = File.ReadAllBytes(file);
        }
        var (name, scenes) = ReadDescription(description);
        var checks = files.ToDictionary(f => f.Key, f => new BundleEntryCheck(f.Value.LongLength, Convert.ToHexStringLower(SHA256.HashData(f.Value))), StringComparer.Ordinal);
        var manifest = new BundleManifest(name, scenes, checks);
        using var archive = new MemoryStream();
        using (var zip = new ZipArchive(archive, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleEntryPaths.Manifest, manifest.ToUtf8());
            foreach ((string path, byte[] bytes) in files)
            {
                Add(zip, path, bytes);
            }
        }
        return archive.ToArray();
    }

    private static (string Name, List<BundleSceneEntry> Scenes) ReadDescription(string file)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
            JsonElement root = document.RootElement;
            string name = root.GetProperty("name").GetString() ?? "";
            var scenes = new List<BundleSceneEntry>();
            foreach (JsonElement scene in root.GetProperty("scenes").EnumerateArray())
            {
                scenes.Add(new BundleSceneEntry(
                    scene.GetProperty("path").GetString() ?? "",
                    scene.TryGetProperty("title", out JsonElement title) ? title.GetString() ?? "" : "",
                    scene.TryGetProperty("tip", out JsonElement tip) ? tip.GetString() ?? "" : ""));
            }
            return (name, scenes);
        }
        catch (Exception error) when (error is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new BundleRefusedException($"{file} cannot be read: {error.Message}");
        }
    }

    private static void Add(ZipArchive zip, string path, byte[] bytes)
    {
        ZipArchiveEntry entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = s_entryTime;
        using Stream stream = entry.Open();
        stream.Write(bytes);
    }
}
