/*
 * Checks the rule that compares a run's stored ship record with the stats read from the hangar
 * scene. Each case builds a small preferences dictionary, hands it to RecordedShip.Problem with
 * the catalogue, and expects either null or a message containing a given fragment. A separate test
 * pins known catalogue entries and the number of ships, so the cases rest on checked figures.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Hangar;
using Tiltstrike.Game.Replays;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>A recorded run's ship must fly with the stats the shipped hangar gives it, read from the hangar scene itself.</summary>
public sealed class RecordedShipTests
{
    /// <summary>
    /// The catalogue is loaded on first use and then shared by the tests, which only read it.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, ShipStats>> s_catalogue = new(() => ShippedCatalogue.Load(RepositoryRoot.Assets));

    [Fact]
    public void The_shipped_catalogue_gives_the_starter_its_fixed_record_and_every_other_ship_its_scene_stats()
    {
        IReadOnlyDictionary<string, ShipStats> catalogue = s_catalogue.Value;

        Assert.Equal(new ShipStats(17, 120, 240), catalogue[PrefKeys.StarterShip]);
        Assert.Equal(new ShipStats(34, 104, 208), catalogue["Leviathan"]);
        Assert.Equal(5, catalogue.Count);
    }

    /// <summary>
    /// The first three numbers of a record are armour, cruise speed and boost speed. "12.200.310."
    /// for Vesper is refused because its cruise speed of 200 is not the catalogue's 155, while a
    /// record that cannot be read as numbers is no ground for refusal.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> Cases => new()
    {
        // what, stored "ActiveShip", its record, the refusal's telling part (null: honest)
        { "a new player with no record yet", null, null, null },
        { "the starter's record", null, PrefKeys.StarterRecord, null },
        { "an unlocked ship", "Vesper", "12.155.310.", null },
        { "a locked ship's record", "Vesper", "12.155.310.0", null },
        { "a reset record, flown with the scene's stats", "Vesper", PrefKeys.ResetRecord, null },
        { "a malformed record, flown with the scene's stats", "OB1", "lots.of.armour", null },
        { "the starter's armour raised", null, "500.120.240.1", "ship \"OB1\" with armour 500; the hangar's catalogue gives it 17" },
        { "an unlocked ship sped up", "Vesper", "12.200.310.", "ship \"Vesper\" with cruise speed 200; the hangar's catalogue gives it 155" },
        { "a boost raised", "Bastion", "26.110.999.", "with boost speed 999; the hangar's catalogue gives it 220" },
        { "a ship the hangar never had", "Phantom", "99.300.600.", "ship \"Phantom\", which the hangar's catalogue does not have" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ship_flown_with_its_catalogue_stats_passes_and_an_edited_one_is_named(string what, string? active, string? record, string? refusal)
    {
        var preferences = new Dictionary<string, object> { [PrefKeys.lvl] = 3 };
        if (active is not null)
        {
            preferences[PrefKeys.ActiveShip] = active;
        }
        if (record is not null)
        {
            // The record is stored under the ship's own name. Without an active ship it goes under
            // the starter's, which is why the raised armour case expects a message about "OB1".
            preferences[active ?? PrefKeys.StarterShip] = record;
        }

        string? problem = RecordedShip.Problem(preferences, s_catalogue.Value);

        if (refusal is null)
        {
            Assert.True(problem is null, $"{what}: {problem}");
        }
        else
        {
            // A null problem makes the comparison false, so an edited ship that goes unnoticed
            // fails here.
            Assert.True(problem?.Contains(refusal, StringComparison.Ordinal) == true, $"{what}: {problem}");
        }
    }
}
