using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Hangar;

/// <summary>The hangar's catalogue: when the hangar opens, every ship without a record gets one (locked, or the starter's).</summary>
public sealed class BuyShip : Component
{
    /// <summary>The catalogue in carousel order: entry i is the model at position i of the carousel.</summary>
    public List<SHIP> ships = [];

    protected override void OnStart()
    {
        ShipRecords records = ShipRecords.Of(Engine);
        foreach (SHIP ship in ships)
        {
            // A value that is not text is no record: it is replaced, with a line, rather than kept unreadable.
            if (Engine.Preferences.HasString(ship.name))
            {
                continue;
            }
            if (ship.name == PrefKeys.StarterShip)
            {
                records.WriteStarter();
            }
            else
            {
                RecordRepair.EnsureString(Engine, ship.name, ShipRecords.LockedRecord(ship.Health, ship.Speed, ship.Boost));
            }
        }
    }
}
