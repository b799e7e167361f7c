/*
 * Checks that the ship picked in the preferences is the one launched, with the stats of its stored
 * record. The theory builds a bare ship on a FlightRig, gives it a PlayShip and three models,
 * starts the rig and reads back preference, models, HUD text and stats. The other test runs the
 * real Stage1 through a headless, autopiloted session and checks the same results there.
 */
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Hangar;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Hangar;

/// <summary>The launch with the chosen ship: its model alone shown, its name on the HUD, its record's stats flown.</summary>
public sealed class PlayShipTests : IDisposable
{
    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A record reads as armour, cruise and boost split by dots, so "12.155.310." gives 12, 155 and
    /// 310, with or without a fourth part. A missing record, the reset record and "broken" all
    /// leave the authored 9, 50 and 70.
    /// </summary>
    public static TheoryData<string?, string?, string, int, float, float> Cases => new()
    {
        // stored "ActiveShip", its record, ship flown, armour, cruise, boost (authored: 9, 50, 70)
        { null, null, "OB1", 9, 50f, 70f },
        { null, PrefKeys.StarterRecord, "OB1", 17, 120f, 240f },
        { "OB1", PrefKeys.StarterRecord, "OB1", 17, 120f, 240f },
        { "Vesper", "12.155.310.", "Vesper", 12, 155f, 310f },
        { "Vesper", "12.155.310.0", "Vesper", 12, 155f, 310f },
        { "Vesper", PrefKeys.ResetRecord, "Vesper", 9, 50f, 70f },
        { "Vesper", "broken", "Vesper", 9, 50f, 70f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_selected_ship_is_shown_named_and_flown_with_its_record(string? active, string? record, string flown, int armour, float cruise, float boost)
    {
        if (active is not null)
        {
            _rig.Engine.Preferences.SetString(PrefKeys.ActiveShip, active);
        }
        if (record is not null)
        {
            // Records are keyed by ship name. With no active ship stored, the record goes under
            // the starter ship's key, where the launch is expected to find it.
            _rig.Engine.Preferences.SetString(active ?? PrefKeys.StarterShip, record);
        }
        HudText name = _rig.Arena.Make(HangarNames.Name).Attach<HudText>();
        string[] models = ["OB1", "Vesper", "Bastion"];
        foreach (string model in models)
        {
            _rig.Arena.Make(model, parent: _rig.Ship.graphic!.Object);
        }
        // These are the authored stats that the cases without a usable record expect to survive
        // the launch.
        _rig.Ship.armourMax = _rig.Ship.armour = 9;
        _rig.Ship.forwardSpeed = 50f;
        _rig.Ship.boostSpeed = 70f;
        PlayShip launch = _rig.Ship.Object.Attach<PlayShip>();
        launch.Models = [.. models];

        // Preferences, models and authored stats are all in place before this call, because the
        // asserts read the result straight after it.
        _rig.Start();

        Assert.Equal(flown, _rig.Engine.Preferences.GetString(PrefKeys.ActiveShip));
        Assert.Equal([flown], models.Where(m => _rig.Engine.Scenes.Find(m) is not null));
        Assert.Equal("Star Ship : " + flown, name.text);
        Assert.Equal((armour, armour, cruise, boost), (_rig.Ship.armourMax, _rig.Ship.armour, _rig.Ship.forwardSpeed, _rig.Ship.boostSpeed));
        Assert.Empty(_rig.Outcomes.Received);
    }

    [Fact]
    public void A_level_flown_in_a_chosen_ship_gets_its_stats_and_shows_its_model()
    {
        using var engine = new Engine(new EngineOptions { AssetsFolder = RepositoryRoot.Assets, ComponentAssemblies = [typeof(PlayShip).Assembly] });
        engine.Preferences.SetString(PrefKeys.ActiveShip, "Corsair");
        engine.Preferences.SetString("Corsair", "21.132.264.");
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = "Stage1", Seconds = 6 });
        GameSession.Prepare(session);
        session.Begin();
        // Step returns false when the session is over; 6 seconds at 1/60 s make about 360 steps.
        while (session.Step(1f / 60f))
        {
        }

        ShipController ship = engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<ShipController>()!;
        Assert.Equal((21, 132f, 264f), (ship.armourMax, ship.forwardSpeed, ship.boostSpeed));
        Assert.Equal("Star Ship : Corsair", Hud.Find<HudText>(engine, HangarNames.Name)!.text);
        Assert.NotNull(engine.Scenes.Find("Corsair"));
        Assert.Null(engine.Scenes.Find("OB1"));
    }
}
