/*
 * Packs real folders with BundlePacker and checks the outcome from both sides: the shipped bonus
 * source must give repeatable bytes and a complete manifest, and a temporary folder holding a
 * script must be refused.
 */
using Tiltstrike.Platform.Bundles;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>Packing a bundle source folder, as the builder and the game's own service do.</summary>
public sealed class BundlePackerTests
{
    [Fact]
    public void The_bonus_source_packs_to_the_same_bytes_every_time_with_every_file_checked()
    {
        byte[] first = BundleFiles.Bonus();

        // Packs a second time; a timestamp or folder order leaking into the archive could make the
        // bytes differ.
        Assert.Equal(first, BundleFiles.Bonus());
        BundleContents contents = BundleContents.Open(first, BundleLimits.Default);
        // Turns the files on disk into forward-slash relative paths, as the manifest writes them,
        // leaving out the packer's own source file.
        string[] files = [.. Directory.GetFiles(BundleFiles.BonusSource, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(BundleFiles.BonusSource, f).Replace('\\', '/'))
            .Where(p => p != BundlePacker.SourceFile).Order(StringComparer.Ordinal)];
        // Both sides are sorted ordinally, so a missing or an extra entry fails but manifest order
        // does not matter.
        Assert.Equal(files, contents.Manifest.Entries.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["scenes/Nebula.json"], contents.Manifest.Scenes.Select(s => s.Path));
    }

    [Fact]
    public void A_source_with_anything_but_content_is_not_packed()
    {
        using var source = new TempFolder("tiltstrike-pack-");
        File.WriteAllText(source.Combine(BundlePacker.SourceFile), """{ "name": "odd", "scenes": [] }""");
        Directory.CreateDirectory(source.Combine("scripts"));
        File.WriteAllText(source.Combine("scripts", "run.sh"), "echo hi");

        BundleRefusedException refusal = Assert.Throws<BundleRefusedException>(() => BundlePacker.Pack(source.Path));
        Assert.Contains("is not bundle content", refusal.Message, StringComparison.Ordinal);
    }
}
