/*
 * Checks that a cache of painted pictures returns a stored file only when it is intact and matches
 * the key, and otherwise paints again. The tests go through Get, which hands Paint to the cache as
 * the fallback, and read _paints to tell a paint from a read. Find is called directly to see a
 * refusal and its reason without painting. The test runner makes a new instance for each case, so
 * the folder, log and counter start fresh.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Tests.Rendering;

/// <summary>Painted pictures kept in the data folder: used only when whole and painted from the same sources.</summary>
public sealed class BakedCacheTests : IDisposable
{
    private const string Name = "nebula-test";
    private const int Length = 4096;

    private readonly TempFolder _data = new("tiltstrike-baked-");
    private readonly Log _log = new();
    private readonly BakedCache _cache;
    private readonly string _key = BakedCache.Key("shader source", "0.75");
    private int _paints;

    /// <summary>
    /// Built here because a field initialiser cannot read another instance field such as _data.
    /// </summary>
    public BakedCacheTests() => _cache = new BakedCache(_data.Path);

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    private byte[] Paint()
    {
        _paints++;
        byte[] picture = new byte[Length];
        // The count is the seed, so each paint gives different bytes. Equal pictures then mean a
        // stored one was read, not that a second paint happened to match.
        new Random(_paints).NextBytes(picture);
        return picture;
    }

    private byte[] Get(string? key = null) => _cache.FindOrPaint(Name, key ?? _key, Length, Paint, _log);

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls below are written out in
    /// full.
    /// </summary>
    private string File => _cache.PathOf(Name)!;

    [Fact]
    public void A_painted_picture_is_kept_and_read_back_instead_of_painted_again()
    {
        byte[] first = Get();
        byte[] second = Get();

        Assert.Equal(1, _paints);
        Assert.Equal(first, second);
        Assert.Equal(first, new BakedCache(_data.Path).Find(Name, _key, Length, out string? refusal));
        Assert.Null(refusal);
    }

    /// <summary>
    /// Each row pairs a kind of damage with a piece of the refusal text. Rewording a refusal in the
    /// cache breaks the row that looks for it.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut short", "bytes where" },
        { "one picture byte changed", "checksum" },
        { "not a baked file", "not a baked picture" },
        { "the key's bytes changed", "other sources" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_not_trusted_but_painted_afresh_and_replaced(string damage, string reason)
    {
        Get();
        byte[] bytes = System.IO.File.ReadAllBytes(File);
        switch (damage)
        {
            case "cut short":
                bytes = bytes[..^10];
                break;
            case "one picture byte changed":
                // XOR with a non-zero value always changes the byte. The 100th from the end lies
                // in the picture, so the length and key still match and only the checksum can
                // tell.
                bytes[^100] ^= 0x40;
                break;
            case "not a baked file":
                bytes[0] = (byte)'X';
                break;
            // Serves the row for the key's bytes; a new row without a case of its own would also
            // land here.
            default:
                bytes[20] ^= 0x01;
                break;
        }
        System.IO.File.WriteAllBytes(File, bytes);

        // Must come before the next Get, which replaces the damaged file and with it the reason to
        // refuse.
        Assert.Null(_cache.Find(Name, _key, Length, out string? refusal));
        Assert.Contains(reason, refusal, StringComparison.Ordinal);
        byte[] repainted = Get();

        Assert.Equal(2, _paints);
        Assert.Contains(_log.Lines, l => l.Text.Contains("is not used", StringComparison.Ordinal) && l.Text.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(repainted, _cache.Find(Name, _key, Length, out _));
    }

    [Fact]
    public void A_changed_source_or_a_missing_file_paints_afresh()
    {
        Get();
        string changed = BakedCache.Key("shader source, edited", "0.75");
        Assert.NotEqual(_key, changed);

        byte[] repainted = Get(changed);
        Assert.Equal(2, _paints);
        // One name has one file, so painting for the changed key has overwritten the picture for
        // the old one.
        Assert.Null(_cache.Find(Name, _key, Length, out string? stale));
        Assert.Contains("other sources", stale, StringComparison.Ordinal);
        Assert.Equal(repainted, Get(changed));
        Assert.Equal(2, _paints);

        System.IO.File.Delete(File);
        Get(changed);
        Assert.Equal(3, _paints);
    }

    [Fact]
    public void Without_a_data_folder_every_picture_is_painted_and_a_folder_that_cannot_be_written_costs_a_line()
    {
        var nowhere = new BakedCache(null);
        nowhere.FindOrPaint(Name, _key, Length, Paint, _log);
        nowhere.FindOrPaint(Name, _key, Length, Paint, _log);
        Assert.Equal(2, _paints);

        // A file where the cache folder belongs: nothing can be written under it.
        string blocked = _data.Combine("blocked");
        Directory.CreateDirectory(blocked);
        System.IO.File.WriteAllText(Path.Combine(blocked, BakedCache.FolderName), "");
        // The failed write costs only a warning: the caller still gets the painted picture.
        byte[] painted = new BakedCache(blocked).FindOrPaint(Name, _key, Length, Paint, _log);
        Assert.Equal(Length, painted.Length);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot be written", StringComparison.Ordinal));
    }
}
