/*
 * Builds bundle archives in memory, so a test can serve or open them without fixture files. Bundle
 * computes a size and SHA-256 for the given entries, wraps them in a manifest and passes the lot
 * to Zip, which writes the archive. SoundEntries and With supply the entry dictionaries, and Zip
 * can be called directly when a test wants no manifest or a broken one.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Tiltstrike.Platform.Bundles;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>Bundle archives made by the tests: the shipped bonus pack, small sound bundles, and hostile ones.</summary>
public static class BundleFiles
{
    /// <summary>
    /// Bundle names this path as its scene whatever the entries hold, so a caller without it has to
    /// edit "scenes".
    /// </summary>
    public const string ScenePath = "scenes/Drift.json";

    public static string BonusSource => Path.Combine(RepositoryRoot.Assets, "bundles", "nebula");

    public static byte[] Bonus() => BundlePacker.Pack(BonusSource);

    /// <summary>A small scene of the game's components, with one template of the bundle's own.</summary>
    public static Dictionary<string, byte[]> SoundEntries() => new(StringComparer.Ordinal)
    {
        [ScenePath] = Utf8("""{ "format": 1, "name": "Drift", "objects": [ { "name": "Buoy", "template": "Buoy", "position": [1, 2, 3] } ] }"""),
        ["templates/Buoy.json"] = Utf8("""{ "format": 1, "name": "Buoy", "components": { "Spinner": { "speed": 5 } } }"""),
    };

    /// <summary>A bundle of these entries with a manifest that lists them truthfully, unless <paramref name="manifest"/> edits it.</summary>
    public static byte[] Bundle(Dictionary<string, byte[]> entries, Action<JsonObject>? manifest = null, Func<string, int>? unixMode = null)
    {
        var checks = new JsonObject();
        foreach ((string path, byte[] bytes) in entries)
        {
            checks[path] = new JsonObject { ["size"] = bytes.Length, ["sha256"] = Convert.ToHexStringLower(SHA256.HashData(bytes)) };
        }
        var root = new JsonObject
        {
            ["format"] = 1,
            ["name"] = "drift",
            ["scenes"] = new JsonArray(new JsonObject { ["path"] = ScenePath, ["title"] = "DRIFT", ["tip"] = "A test drift." }),
            ["entries"] = checks,
        };
        // Runs after the checksums are computed and before the manifest is serialised, so an edit
        // can make it disagree with the archive.
        manifest?.Invoke(root);
        // Works on a copy, leaving the caller's dictionary unchanged; the manifest has no checksum
        // entry for itself.
        var all = new Dictionary<string, byte[]>(entries, StringComparer.Ordinal) { [BundleEntryPaths.Manifest] = Utf8(root.ToJsonString()) };
        return Zip(all, unixMode);
    }

    public static byte[] Zip(Dictionary<string, byte[]> entries, Func<string, int>? unixMode = null)
    {
        using var stream = new MemoryStream();
        // The archive must be disposed before ToArray, because disposal writes the zip's central
        // directory; leaveOpen keeps the stream usable afterwards.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string path, byte[] bytes) in entries)
            {
                ZipArchiveEntry entry = zip.CreateEntry(path, CompressionLevel.Optimal);
                // The upper 16 bits of the attributes carry the Unix mode; a mode of 0 leaves them
                // untouched.
                if (unixMode?.Invoke(path) is { } mode and not 0)
                {
                    entry.ExternalAttributes = mode << 16;
                }
                using Stream body = entry.Open();
                body.Write(bytes);
            }
        }
        return stream.ToArray();
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The sound entries plus one more.</summary>
    public static Dictionary<string, byte[]> With(string path, byte[] bytes)
    {
        Dictionary<string, byte[]> entries = SoundEntries();
        // Replaces the entry if the path is already there, as with ScenePath.
        entries[path] = bytes;
        return entries;
    }
}
