using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Hangar;

/// <summary>
/// On the player's ship in a level: shows the selected ship's model (every other one is hidden), names it on
/// the HUD, and flies it with the armour and speeds of its record.
/// </summary>
public sealed class PlayShip : Component
{
    /// <summary>Names of every ship model object under this ship.</summary>
    public List<string> Models = [];

    /// <summary>The selected ship's model object, found at start.</summary>
    public SceneObject? m;

    /// <summary>Deactivates the active model object of every name in <see cref="Models"/>.</summary>
    public void DisableAll()
    {
        foreach (string model in Models)
        {
            if (Engine.Scenes.Find(model) is { } found)
            {
                found.Active = false;
            }
        }
    }

    protected override void OnStart()
    {
        RecordRepair.EnsureString(Engine, PrefKeys.ActiveShip, PrefKeys.StarterShip);
        string selected = Engine.Preferences.GetString(PrefKeys.ActiveShip);
        // Found before the others are hidden: hidden objects cannot be found by name.
        m = Engine.Scenes.Find(selected);
        DisableAll();
        if (Hud.Find<HudText>(Engine, HangarNames.Name) is { } name)
        {
            name.text = HangarNames.StarShipPrefix + selected;
        }
        if (m is not null)
        {
            m.Active = true;
        }
        else
        {
            Engine.Log.Error($"PlayShip on \"{Object.Path}\": the ship has no model \"{selected}\"");
        }
        ApplyRecord(selected);
    }

    private void ApplyRecord(string selected)
    {
        if (Get<ShipController>() is not { } ship || StatsFlown(ShipRecords.Of(Engine), selected, Engine.Log) is not { } stats)
        {
            return;
        }
        ship.armourMax = stats.armour;
        ship.armour = ship.armourMax;
        ship.forwardSpeed = stats.cruiseSpeed;
        ship.boostSpeed = stats.boostSpeed;
    }

    /// <summary>
    /// The stats a launch flies <paramref name="selected"/> with, from its record; null when the ship keeps the
    /// scene's own (no record, a malformed one, or one with no armour).
    /// </summary>
    public static ShipStats? StatsFlown(ShipRecords records, string selected, Platform.Diagnostics.Log log)
    {
        if (records.Stats(selected) is not { } stats)
        {
            return null;
        }
        if (stats.armour <= 0)
        {
            // A reset record ("0.0.0.0") would end the level as a death on its first frame.
            log.Warning($"PlayShip: the record of \"{selected}\" has no armour; the ship keeps its own stats");
            return null;
        }
        return stats;
    }
}
