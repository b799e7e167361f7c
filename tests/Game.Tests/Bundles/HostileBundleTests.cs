/*
 * Feeds bad archives through the campaign screen's download and checks that each is refused for
 * the expected reason and leaves no trace. Cases pairs a label and an archive builder with a
 * fragment of the expected log line; the theory serves the archive, presses Download through the
 * rig and inspects log, loader, scenes, cache and preferences. A separate test covers a download
 * refused on its announced length alone.
 */
using System.Text.Json.Nodes;
using Tiltstrike.Game.Content;
using Tiltstrike.Platform.Bundles;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>
/// Every way a downloaded bundle can be bad is refused with one log line, and nothing of it is installed or
/// kept in the cache: the campaign screen stays as during the download, ready to try again.
/// </summary>
public sealed class HostileBundleTests
{
    /// <summary>
    /// Unix mode of a symbolic link: file type 0xA000 plus permission bits 0x1FF (octal 777).
    /// </summary>
    private const int Symlink = 0xA1FF;

    /// <summary>
    /// Archives are delegates, so each is built only when its case runs. Sizes are chosen against
    /// the limits set in the theory: 20,000 bytes exceeds the 16,384 allowed per entry, while two
    /// of 15,000 pass singly but together exceed 24,576. The zip bomb is 8 MiB of zeros, which
    /// deflate shrinks to a few kilobytes. Cutting the last 40 bytes removes the zip's end record,
    /// which is at least 22 bytes long.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Cases() => new()
    {
        { "parent step", () => BundleFiles.Bundle(BundleFiles.With("scenes/../../evil.json", [1])), "could leave the bundle" },
        { "absolute path", () => BundleFiles.Bundle(BundleFiles.With("/etc/evil.json", [1])), "absolute or drive path" },
        { "drive letter", () => BundleFiles.Bundle(BundleFiles.With("C:/evil.json", [1])), "absolute or drive path" },
        { "backslashes", () => BundleFiles.Bundle(BundleFiles.With("scenes\\..\\evil.json", [1])), "absolute or drive path" },
        { "link", () => BundleFiles.Bundle(BundleFiles.With("textures/link.png", BundleFiles.Utf8("/etc/passwd")), unixMode: p => p == "textures/link.png" ? Symlink : 0), "is a link" },
        { "program", () => BundleFiles.Bundle(BundleFiles.With("plugins/Cheat.dll", [0x4d, 0x5a])), "is not bundle content" },
        { "zip bomb", () => BundleFiles.Bundle(BundleFiles.With("textures/sky.png", new byte[8 << 20])), "betrays a zip bomb" },
        { "entry too large", () => BundleFiles.Bundle(BundleFiles.With("textures/huge.png", Noise(20_000))), "over the limit of 16384" },
        { "total too large", () => BundleFiles.Bundle(BundleFiles.With("textures/a.png", Noise(15_000)).Concat([new("textures/b.png", Noise(15_000))]).ToDictionary()), "more than the limit of 24576" },
        { "checksum mismatch", () => BundleFiles.Bundle(BundleFiles.SoundEntries(), m => m["entries"]![BundleFiles.ScenePath]!["sha256"] = new string('0', 64)), "does not match its checksum" },
        { "truncated", () => BundleFiles.Bundle(BundleFiles.SoundEntries())[..^40], "not a whole zip archive" },
        { "not a zip", () => BundleFiles.Utf8("<html>Not the bundle you wanted</html>"), "not a whole zip archive" },
        { "no manifest", () => BundleFiles.Zip(BundleFiles.SoundEntries()), "has no manifest.json" },
        { "manifest names a missing entry", () => BundleFiles.Bundle(BundleFiles.SoundEntries(), m => m["entries"]!["templates/Gone.json"] = new JsonObject { ["size"] = 1, ["sha256"] = new string('a', 64) }), "names \"templates/Gone.json\", which the bundle does not hold" },
        { "manifest names a missing scene", () => BundleFiles.Bundle(BundleFiles.SoundEntries(), m => m["scenes"]!.AsArray().Add(new JsonObject { ["path"] = "scenes/Gone.json" })), "the scene \"scenes/Gone.json\", which the bundle does not hold" },
        { "unlisted entry", () => BundleFiles.Bundle(BundleFiles.SoundEntries(), m => m["entries"]!.AsObject().Remove("templates/Buoy.json")), "has no checksum in the manifest" },
        { "unreadable manifest", () => BundleFiles.Zip(BundleFiles.With("manifest.json", BundleFiles.Utf8("{ \"format\": 2 }"))), "its format is not 1" },
        { "scene that does not load", () => BundleFiles.Bundle(BundleFiles.With(BundleFiles.ScenePath, BundleFiles.Utf8("""{ "format": 1, "name": "Drift", "objects": [ { "name": "Shell", "components": { "System.Diagnostics.Process": {} } } ] }"""))), "does not load" },
        { "model that does not read", () => BundleFiles.Bundle(BundleFiles.With("models/dish.obj", BundleFiles.Utf8("v 0 0 0\nf 1 2 3\n"))), "the model \"models/dish.obj\" does not read" },
        { "texture that is not a PNG", () => BundleFiles.Bundle(BundleFiles.With("textures/skin.png", BundleFiles.Utf8("GIF89a"))), "is not a PNG image" },
        { "template that does not load", () => BundleFiles.Bundle(BundleFiles.With("templates/Buoy.json", BundleFiles.Utf8("""{ "format": 1, "components": { "Spinner": { "speed": "fast" } } }"""))), "does not load" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_bundle_is_refused_with_one_line_and_nothing_is_installed(string label, Func<byte[]> archive, string reason)
    {
        using var rig = new BundleRig();
        // The limits become 16,384 bytes per entry and 24,576 in total, the figures quoted in the
        // expected messages; change them together. They must be set before the download starts.
        BundleService.Of(rig.Engine).Limits = BundleLimits.Default with { MaxEntryBytes = 16 << 10, MaxTotalBytes = 24 << 10 };
        rig.Server.Serve(BundleRig.BundlePath, archive());
        rig.OpenCampaign();

        rig.Download();

        // Only lines with the download error text are counted, so other logging does not upset the
        // single-line rule.
        LogLine[] errors = [.. rig.Engine.Log.Lines.Where(l => l.Text.Contains(ContentNames.DownloadError, StringComparison.Ordinal))];
        LogLine line = Assert.Single(errors);
        // The label and the actual line go into the failure message, since the delegate argument
        // says little about which case failed.
        Assert.True(line.Text.Contains(reason, StringComparison.Ordinal), $"{label}: \"{line.Text}\" does not say \"{reason}\"");
        Assert.Equal(0, rig.Loader.downloaded);
        Assert.Empty(rig.Engine.Scenes.Bundles);
        Assert.Empty(rig.CachedFiles());
        // PLAY stays disabled and the stored preference still reads "Stage1", so a refusal has not
        // moved the campaign on to the bundle.
        Assert.False(rig.Engine.Scenes.Find("PLAY")!.Get<Platform.Ui.HudButton>()!.interactable);
        Assert.Equal("Stage1", rig.Engine.Preferences.GetString(Tiltstrike.Game.Flow.PrefKeys.TLN));
    }

    [Fact]
    public void A_download_announced_over_the_archive_limit_is_refused_unread()
    {
        using var rig = new BundleRig();
        // The bonus pack must stay larger than these 1,000 bytes for the test to mean anything.
        BundleService.Of(rig.Engine).Limits = BundleLimits.Default with { MaxArchiveBytes = 1_000 };
        rig.Server.Serve(BundleRig.BundlePath, BundleFiles.Bonus());
        rig.OpenCampaign();

        rig.Download();

        Assert.True(rig.Engine.Log.Contains("the server announces"));
        // The server sends Content-Length ahead of the body, so zero bytes received shows that the
        // refusal came from the header.
        Assert.Equal(0, rig.Loader.www!.BytesReceived);
        Assert.Equal(0, rig.Loader.downloaded);
        Assert.Empty(rig.CachedFiles());
    }

    /// <summary>
    /// Random bytes barely compress, so these entries meet the size limits rather than the zip bomb
    /// check. Seeding with the length makes every run repeatable, and equal lengths give equal
    /// bytes.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var random = new Random(length);
        byte[] bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }
}
