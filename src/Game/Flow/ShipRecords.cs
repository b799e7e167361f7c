using System.Globalization;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Storage;

namespace Tiltstrike.Game.Flow;

/// <summary>The three stats of a ship record, as the launch and the hangar use them.</summary>
public readonly record struct ShipStats(int armour, int cruiseSpeed, int boostSpeed);

/// <summary>
/// Ship records: one string per ship model under the model's name, four fields joined by "." (armour, cruise
/// speed, boost speed, ownership). The game only ever writes well-formed records; a malformed one (hand-edited
/// or damaged) reads as "no stats" and locked, with one log line, and never throws.
/// </summary>
public sealed class ShipRecords
{
    private const char Separator = '.';
    private const int FieldCount = 4;
    private const string LockedMark = "0";

    private readonly PreferenceStore _store;
    private readonly Log _log;

    public ShipRecords(PreferenceStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    public static ShipRecords Of(Engine engine) => new(engine.Preferences, engine.Log);

    /// <summary>The record of a model split at every "."; an absent record reads as the empty string, one field.</summary>
    public string[] Read(string model) => _store.GetString(model).Split(Separator);

    /// <summary>Fields 0 to 2 as integers; null when the model has no record or the record is malformed.</summary>
    public ShipStats? Stats(string model)
    {
        if (!_store.HasKey(model))
        {
            return null;
        }
        string[] fields = Read(model);
        if (fields.Length < FieldCount)
        {
            Malformed(model, "it has fewer than four fields", "its stats are not used");
            return null;
        }
        if (!TryParse(fields[0], out int armour) || !TryParse(fields[1], out int cruise) || !TryParse(fields[2], out int boost))
        {
            Malformed(model, "a stat is not a whole number", "its stats are not used");
            return null;
        }
        return new ShipStats(armour, cruise, boost);
    }

    /// <summary>Field 3 is anything but exactly "0" (the empty text included). No record, or fewer than four fields: locked.</summary>
    public bool Owned(string model)
    {
        if (!_store.HasKey(model))
        {
            return false;
        }
        string[] fields = Read(model);
        if (fields.Length < FieldCount)
        {
            Malformed(model, "it has fewer than four fields", "it reads as locked");
            return false;
        }
        return fields[3] != LockedMark;
    }

    /// <summary>A catalogue ship not yet unlocked: "H.S.B.0".</summary>
    public void WriteLocked(string model, int armour, int cruiseSpeed, int boostSpeed) =>
        _store.SetString(model, LockedRecord(armour, cruiseSpeed, boostSpeed));

    /// <summary>The text of a locked record, "H.S.B.0".</summary>
    public static string LockedRecord(int armour, int cruiseSpeed, int boostSpeed) =>
        Join(armour, cruiseSpeed, boostSpeed) + Separator + LockedMark;

    /// <summary>A ship unlocked by a rewarded video: "H.S.B." with the fourth field left empty, which reads as owned.</summary>
    public void WriteOwned(string model, int armour, int cruiseSpeed, int boostSpeed) =>
        _store.SetString(model, Join(armour, cruiseSpeed, boostSpeed) + Separator);

    /// <summary>The starter ship's fixed record, whatever it held before.</summary>
    public void WriteStarter() => _store.SetString(PrefKeys.StarterShip, PrefKeys.StarterRecord);

    /// <summary>The reset form "0.0.0.0", only for a model that already has a record; false (nothing written) otherwise.</summary>
    public bool WriteReset(string model)
    {
        if (!_store.HasKey(model))
        {
            return false;
        }
        _store.SetString(model, PrefKeys.ResetRecord);
        return true;
    }

    private static string Join(int armour, int cruiseSpeed, int boostSpeed) =>
        string.Join(Separator, armour.ToString(CultureInfo.InvariantCulture), cruiseSpeed.ToString(CultureInfo.InvariantCulture), boostSpeed.ToString(CultureInfo.InvariantCulture));

    private static bool TryParse(string field, out int value) =>
        int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Longest stored value a warning quotes; a damaged record may be any length.</summary>
    private const int QuotedLength = 40;

    private void Malformed(string model, string problem, string outcome)
    {
        string value = _store.GetString(model);
        string quoted = value.Length > QuotedLength ? $"{value[..QuotedLength]}… ({value.Length} characters)" : value;
        _log.Warning($"Ship record \"{model}\" = \"{quoted}\" is malformed: {problem}; {outcome}");
    }
}
