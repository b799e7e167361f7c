/*
 * Exercises the preference store directly, mostly against a preferences.json in a temporary
 * folder. A typical test prepares the file by hand or through one store, then opens another store
 * on the same path, because only a fresh one shows what really reached the disk. The stores in a
 * test share one log, so an assertion on its lines covers every load so far. xUnit builds a new
 * instance for each case, which gives each its own folder and log.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Storage;

namespace Tiltstrike.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new("tiltstrike-prefs-");
    private readonly Log _log = new();

    // Not made yet: the store makes its own folder.
    private readonly string _folder;

    public PreferenceStoreTests() => _folder = _temp.Combine("data");

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the tests spell that type out
    /// in full.
    /// </summary>
    private string File => Path.Combine(_folder, "preferences.json");

    [Fact]
    public void Values_are_typed_keys_are_case_sensitive_and_absent_keys_read_as_defaults()
    {
        // A null path gives a store with no file behind it; values can still be set and read.
        var store = new PreferenceStore(null, _log);
        store.SetInt("lvl", 3);
        store.SetString("TLN", "Stage2");
        store.SetFloat("GameName.Volumen", 0.5f);

        Assert.Equal(3, store.GetInt("lvl"));
        Assert.Equal(0, store.GetInt("LVL"));
        Assert.False(store.HasKey("LVL"));
        Assert.Equal("", store.GetString("player"));
        // The key exists but holds a string. A read of the wrong type gives that type's default
        // and does not convert.
        Assert.Equal(0, store.GetInt("TLN"));
        Assert.Equal("", store.GetString("lvl"));
        Assert.Equal(0.5f, store.GetFloat("GameName.Volumen"));

        // A key holds one value of one type: storing a string under "lvl" drops the int 3, so
        // GetInt falls back to 0.
        store.SetString("lvl", "now a string");
        Assert.Equal(0, store.GetInt("lvl"));
        Assert.Equal("now a string", store.GetString("lvl"));
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        var first = new PreferenceStore(File, _log);
        first.SetInt("lvl", 4);
        first.SetString("OB1", "17.120.240.1");
        first.SetFloat("GameName.Brightness", 0.1f + 0.2f);
        // The quotes need escaping in JSON and the accented letters need a consistent encoding, so
        // a slip in either would change this text on the way back.
        first.SetString("player", "Ace=ünïcødé \"quoted\"");
        first.SaveIfDirty();

        var second = new PreferenceStore(File, _log);

        Assert.Equal(4, second.GetInt("lvl"));
        Assert.Equal("17.120.240.1", second.GetString("OB1"));
        // Compared without a tolerance: the float must survive the trip through text exactly.
        Assert.Equal(0.1f + 0.2f, second.GetFloat("GameName.Brightness"));
        Assert.Equal("Ace=ünïcødé \"quoted\"", second.GetString("player"));
        // Loading values must not count as changing them, or each start would cause a needless
        // save.
        Assert.False(second.IsDirty);
    }

    /// <summary>
    /// Four ways for the whole record to be unusable: broken syntax, "values" as an array, an array
    /// at the root, and a file with no content.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("""{ "format": 1, "values": [] }""")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_folder);
        System.IO.File.WriteAllText(File, content);

        var store = new PreferenceStore(File, _log);

        Assert.Empty(store.Values);
        Assert.False(System.IO.File.Exists(File));
        Assert.Single(Directory.GetFiles(_folder, "preferences.json.corrupt-*"));
        // Assert.Single also returns the element, so this checks that exactly one line was logged
        // and what it says.
        Assert.Contains("unreadable", Assert.Single(_log.Lines).Text);
        // The store stays usable after the damage: with the bad file out of the way, a save writes
        // a new one that a third store can read.
        store.SetInt("lvl", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(File, _log).GetInt("lvl"));
    }

    /// <summary>
    /// Each value becomes the "Kills" entry among good ones. 3000000000 is above int.MaxValue
    /// (2147483647) and 2.5 has a fraction, so both count as no whole number; the last two are not
    /// objects at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "int": "three" }""", "\"int\" holds a text")]
    [InlineData("""{ "int": 3000000000 }""", "not a whole number")]
    [InlineData("""{ "int": 2.5 }""", "not a whole number")]
    [InlineData("""{ "float": "fast" }""", "not a number")]
    [InlineData("""{ "string": 7 }""", "\"string\" holds the number 7")]
    [InlineData("""{ "bool": true }""", "no int, float or string value")]
    [InlineData("3", "expected { \"int\"")]
    [InlineData("[1, 2]", "expected { \"int\"")]
    public void One_bad_entry_costs_that_entry_alone_named_in_one_line_and_the_original_is_kept_aside(string badValue, string problem)
    {
        Directory.CreateDirectory(_folder);
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert a
        // value. The float is written as the text "0.5", a form the store must accept.
        string original = $$"""{ "format": 1, "values": { "lvl": { "int": 4 }, "Kills": {{badValue}}, "TLN": { "string": "Stage3" }, "GameName.Volumen": { "float": "0.5" } } }""";
        System.IO.File.WriteAllText(File, original);

        var store = new PreferenceStore(File, _log);

        Assert.Equal(4, store.GetInt("lvl"));
        Assert.Equal("Stage3", store.GetString("TLN"));
        Assert.Equal(0.5f, store.GetFloat("GameName.Volumen"));
        Assert.False(store.HasKey("Kills"));
        LogLine line = Assert.Single(_log.Lines);
        Assert.Contains("\"Kills\"", line.Text);
        Assert.Contains(problem, line.Text);
        string aside = Assert.Single(Directory.GetFiles(_folder, "preferences.json.corrupt-*"));
        // The copy must match character for character, so that the damaged entry can still be
        // recovered by hand.
        Assert.Equal(original, System.IO.File.ReadAllText(aside));
        // The next save writes the good entries back without the damaged one.
        Assert.True(store.IsDirty);
        store.SaveIfDirty();
        var reopened = new PreferenceStore(File, _log);
        Assert.Equal(4, reopened.GetInt("lvl"));
        // Still the one line from the first load: the rewritten file gave the reopened store
        // nothing to complain about.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_record_that_cannot_be_read_just_now_is_left_in_place_and_never_saved_over()
    {
        var first = new PreferenceStore(File, _log);
        first.SetInt("lvl", 5);
        first.Save();
        string saved = System.IO.File.ReadAllText(File);

        // Declared outside the block so that the store, loaded while the file is locked, can be
        // used after the lock is gone.
        PreferenceStore store;
        // Another program holds the file exclusively (a backup tool, a sync client) while the game starts.
        using (new FileStream(File, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new PreferenceStore(File, _log);
        }
        store.SetInt("lvl", 1);
        // The file is free again, so a plain write would succeed and replace the saved 5 with a
        // store that never saw it. Having failed to read the record, the store must hold back.
        store.SaveIfDirty();

        Assert.Equal(saved, System.IO.File.ReadAllText(File));
        Assert.Empty(Directory.GetFiles(_folder, "preferences.json.corrupt-*"));
        Assert.Contains("cannot be read", store.SaveProblem);
        Assert.Contains("leaving the file as it is", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void A_byte_order_mark_before_the_record_is_no_damage()
    {
        Directory.CreateDirectory(_folder);
        // This encoding puts the three byte order mark bytes EF BB BF in front of the JSON.
        System.IO.File.WriteAllText(File, """{ "format": 1, "values": { "lvl": { "int": 5 } } }""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = new PreferenceStore(File, _log);

        Assert.Equal(5, store.GetInt("lvl"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Two_damaged_files_set_aside_in_the_same_second_keep_both_copies()
    {
        Directory.CreateDirectory(_folder);
        // Two files broken as a whole and one with a single bad entry, so both ways of setting a
        // file aside compete for names.
        System.IO.File.WriteAllText(File, "{ first damage");
        _ = new PreferenceStore(File, _log);
        System.IO.File.WriteAllText(File, "{ second damage");
        _ = new PreferenceStore(File, _log);
        System.IO.File.WriteAllText(File, """{ "format": 1, "values": { "a": { "int": "x" } } }""");
        _ = new PreferenceStore(File, _log);

        string[] asides = Directory.GetFiles(_folder, "preferences.json.corrupt-*");
        Assert.Equal(3, asides.Length);
        // Three different contents prove that no copy has overwritten another.
        Assert.Equal(3, asides.Select(System.IO.File.ReadAllText).Distinct().Count());
    }

    [Fact]
    public void Non_finite_floats_are_kept_as_they_were_stored()
    {
        var store = new PreferenceStore(File, _log);
        // JSON has no number literal for NaN or infinity, so these values need another written
        // form that the loader accepts without logging damage.
        store.SetFloat("GameName.Brightness", float.NaN);
        store.SetFloat("GameName.ShadowDistance", float.PositiveInfinity);
        store.Save();

        var reopened = new PreferenceStore(File, _log);

        Assert.True(float.IsNaN(reopened.GetFloat("GameName.Brightness")));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("GameName.ShadowDistance"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_crash_mid_write_leaves_the_old_file_readable()
    {
        var store = new PreferenceStore(File, _log);
        store.SetInt("lvl", 2);
        store.Save();
        // A write that died before its rename leaves only a partial temporary file behind.
        System.IO.File.WriteAllText(File + ".tmp", "{ \"format\": 1, \"valu");

        // Loading goes by the real file and pays no heed to the partial one beside it.
        var reopened = new PreferenceStore(File, _log);

        Assert.Equal(2, reopened.GetInt("lvl"));
        reopened.SetInt("lvl", 3);
        reopened.Save();
        Assert.Equal(3, new PreferenceStore(File, _log).GetInt("lvl"));
        // The leftover must not block the next save, and that save leaves no temporary file of its
        // own.
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    [Fact]
    public void Writing_the_same_value_again_does_not_mark_the_store_changed()
    {
        var store = new PreferenceStore(File, _log);
        store.SetInt("lvl", 2);
        store.Save();

        // Save has cleared the dirty mark, and setting an equal value must not raise it again.
        store.SetInt("lvl", 2);

        Assert.False(store.IsDirty);
    }

    public void Dispose() => _temp.Dispose();
}
