using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;

namespace Tiltstrike.Game.Hangar;

/// <summary>
/// The stats the shipped hangar gives each of its ships. The hangar scene is opened once in an engine of its
/// own with an empty record, so its catalogue seeds every record exactly as it does for a new player, and
/// those records are then read back as a launch reads them.
/// </summary>
public static class ShippedCatalogue
{
    /// <summary>Each catalogue ship's stats, by model name; a hangar scene that does not load throws <see cref="InvalidDataException"/>.</summary>
    public static IReadOnlyDictionary<string, ShipStats> Load(string assetsFolder)
    {
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = assetsFolder,
            ComponentAssemblies = [typeof(BuyShip).Assembly],
        });
        engine.Scenes.Load(SceneContract.HangarScene);
        // The first frame loads the scene, the second runs its start, where the catalogue writes the records.
        engine.RunFrame(1f / 60f);
        engine.RunFrame(1f / 60f);
        if (engine.Scenes.Active?.Name != SceneContract.HangarScene || engine.Scenes.FindComponent<BuyShip>() is not { } catalogue)
        {
            throw new InvalidDataException($"the hangar scene {SceneContract.HangarScene} in {assetsFolder} does not load with its catalogue");
        }
        ShipRecords records = ShipRecords.Of(engine);
        var stats = new Dictionary<string, ShipStats>(StringComparer.Ordinal);
        foreach (SHIP ship in catalogue.ships)
        {
            if (records.Stats(ship.name) is { } seeded)
            {
                stats[ship.name] = seeded;
            }
        }
        return stats;
    }
}
