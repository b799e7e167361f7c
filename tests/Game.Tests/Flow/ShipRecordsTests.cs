/*
 * Checks how ShipRecords turns a ship's stored text into stats and ownership, and how it writes
 * that text back. A record is four fields joined by full stops: armour, cruise, boost and an
 * ownership mark. The tests put raw text in a PreferenceStore and read it through ShipRecords, or
 * do the reverse. Store and records share one log, through which damaged records are noticed.
 * xUnit builds a new instance for each case, so store and log start afresh every time.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Storage;

namespace Tiltstrike.Game.Tests.Flow;

public sealed class ShipRecordsTests
{
    private const string Model = "OB2";

    private readonly Log _log = new();
    private readonly PreferenceStore _store;
    private readonly ShipRecords _records;

    public ShipRecordsTests()
    {
        _store = new PreferenceStore(null, _log);
        _records = new ShipRecords(_store, _log);
    }

    private int Warnings => _log.Lines.Count(l => l.Level == LogLevel.Warning);

    /// <summary>
    /// Ownership hangs on the fourth field alone: "0" means locked, while "1", "yes" and an empty
    /// field mean owned. That is why "a.120.240.1" is owned although its stats are unreadable, and
    /// gives one warning, from Stats. With three fields neither read can succeed, so both warn and
    /// the count is 2. An absent record gives no warning, but a stored empty text gives two. A
    /// fifth field is ignored, a comma is not accepted inside a number, and 2147483648 is one more
    /// than an int can hold.
    /// </summary>
    public static TheoryData<string?, int[]?, bool, int> Records => new()
    {
        // stored record, stats (armour, cruise, boost) or none, owned, warnings from reading both
        { "17.120.240.1", [17, 120, 240], true, 0 },
        { "30.150.280.0", [30, 150, 280], false, 0 },
        { "30.150.280.", [30, 150, 280], true, 0 },
        { "0.0.0.0", [0, 0, 0], false, 0 },
        { "-4.2147483647.-2147483648.0", [-4, int.MaxValue, int.MinValue], false, 0 },
        { "1.2.3.yes", [1, 2, 3], true, 0 },
        { "1.2.3.0.9", [1, 2, 3], false, 0 },
        { null, null, false, 0 },
        { "", null, false, 2 },
        { "17.120.240", null, false, 2 },
        { "a.120.240.1", null, true, 1 },
        { "17.1,20.240.0", null, false, 1 },
        { "17.120.2147483648.1", null, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_reads_as_its_stats_and_ownership_and_a_malformed_one_as_no_stats(string? stored, int[]? stats, bool owned, int warnings)
    {
        if (stored is not null)
        {
            _store.SetString(Model, stored);
        }

        // Both reads must come before the warnings are counted, as the expected number is their
        // sum.
        ShipStats? read = _records.Stats(Model);
        bool isOwned = _records.Owned(Model);

        Assert.Equal(stats is null ? null : new ShipStats(stats[0], stats[1], stats[2]), read);
        Assert.Equal(owned, isOwned);
        Assert.Equal(warnings, Warnings);
    }

    [Fact]
    public void The_malformed_record_line_names_the_model_and_its_value()
    {
        _store.SetString(Model, "17.120");

        _records.Stats(Model);

        Assert.Contains("Ship record \"OB2\" = \"17.120\" is malformed", Assert.Single(_log.Lines).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_damaged_record_is_quoted_cut_short()
    {
        // "17." and 100,000 nines make 100,003 characters, the length the warning must state in
        // place of the full text.
        _store.SetString(Model, "17." + new string('9', 100_000));

        _records.Stats(Model);

        string line = Assert.Single(_log.Lines).Text;
        Assert.True(line.Length < 300, $"the warning is {line.Length} characters long");
        Assert.Contains("\"OB2\" = \"17.999", line, StringComparison.Ordinal);
        Assert.Contains("100003 characters", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_locked_and_owned_forms_carry_the_catalogue_stats()
    {
        _records.WriteLocked(Model, 30, 150, 280);
        Assert.Equal("30.150.280.0", _store.GetString(Model));
        Assert.False(_records.Owned(Model));

        // The owned form ends in a full stop with nothing after it, so its fourth field is empty;
        // since that is not "0", the ship reads as owned.
        _records.WriteOwned(Model, 30, 150, 280);
        Assert.Equal("30.150.280.", _store.GetString(Model));
        Assert.True(_records.Owned(Model));
        Assert.Equal(new ShipStats(30, 150, 280), _records.Stats(Model));
    }

    [Fact]
    public void The_starter_record_is_restored_whatever_the_starter_ship_held()
    {
        _store.SetString(PrefKeys.StarterShip, PrefKeys.ResetRecord);

        _records.WriteStarter();

        Assert.Equal("17.120.240.1", _store.GetString("OB1"));
        Assert.Equal(new ShipStats(17, 120, 240), _records.Stats("OB1"));
    }

    [Fact]
    public void A_reset_locks_existing_records_and_leaves_absent_ones_absent()
    {
        _records.WriteOwned(Model, 30, 150, 280);

        // The result tells whether there was a record to reset. For an absent one nothing is
        // written, which the HasKey check below confirms.
        Assert.True(_records.WriteReset(Model));
        Assert.False(_records.WriteReset("OB3"));

        Assert.Equal("0.0.0.0", _store.GetString(Model));
        Assert.False(_records.Owned(Model));
        Assert.Equal(new ShipStats(0, 0, 0), _records.Stats(Model));
        Assert.False(_store.HasKey("OB3"));
    }

    [Fact]
    public void Reading_splits_at_every_full_stop()
    {
        _store.SetString(Model, "30.150.280.");

        Assert.Equal(["30", "150", "280", ""], _records.Read(Model));
        // An absent record reads as empty text, and splitting that gives one empty field, not an
        // empty array.
        Assert.Equal([""], _records.Read("absent"));
    }
}
