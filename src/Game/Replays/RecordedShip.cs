using System.Globalization;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Hangar;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Storage;

namespace Tiltstrike.Game.Replays;

/// <summary>
/// Whether a recorded run flew its ship with the stats the shipped hangar gives it. The preferences the run
/// began with are read as a launch reads them; a ship that keeps the scene's own stats (no record yet) is
/// fine, a ship flown with stats its record was edited to is not.
/// </summary>
public static class RecordedShip
{
    /// <summary>One line naming the ship and the first stat that differs from the catalogue's; null when none does.</summary>
    public static string? Problem(IReadOnlyDictionary<string, object> preferences, IReadOnlyDictionary<string, ShipStats> catalogue)
    {
        // The launch's own warnings (a malformed record, one with no armour) are no concern of the caller's.
        using var quiet = new Log();
        var store = new PreferenceStore(null, quiet);
        store.StandIn(preferences);
        string selected = store.HasString(PrefKeys.ActiveShip) ? store.GetString(PrefKeys.ActiveShip) : PrefKeys.StarterShip;
        if (PlayShip.StatsFlown(new ShipRecords(store, quiet), selected, quiet) is not { } flown)
        {
            return null;
        }
        if (!catalogue.TryGetValue(selected, out ShipStats given))
        {
            return $"the recording flies ship \"{selected}\", which the hangar's catalogue does not have";
        }
        return Differs(selected, "armour", flown.armour, given.armour)
            ?? Differs(selected, "cruise speed", flown.cruiseSpeed, given.cruiseSpeed)
            ?? Differs(selected, "boost speed", flown.boostSpeed, given.boostSpeed);
    }

    private static string? Differs(string ship, string field, int flown, int given) => flown == given ? null
        : $"the recording flies ship \"{ship}\" with {field} {Number(flown)}; the hangar's catalogue gives it {Number(given)}";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
