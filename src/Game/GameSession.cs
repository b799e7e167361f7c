using System.Numerics;
using System.Text.Json;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Replays;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game;

/// <summary>What the game adds to a run: the outcome and the ship in the report, the autopilot when asked.</summary>
public static class GameSession
{
    public const string AutopilotTemplate = "Autopilot";

    public static void Prepare(Session session)
    {
        Engine engine = session.Engine;
        LevelOutcome outcome = LevelOutcome.Of(engine);
        session.Outcome = () => outcome.Value;
        session.AddReportSection(WritePlayer);
        RunRecords.Configure(engine, session.Settings.Autopilot);
        if (session.Settings.Scene is not null)
        {
            // A run started past the title still gets the guard the title brings: the offline panel, and the
            // back key's way from the campaign screen to the title and out of the game.
            Netest.Ensure(engine);
        }
        if (session.Settings.Autopilot)
        {
            // The pilot's tuning is data like any other; it outlives scene loads so it flies every level of the run.
            SceneObject pilot = engine.Scenes.Spawn(engine.Scenes.Templates.Get(AutopilotTemplate), Vector3.Zero, Quaternion.Identity);
            pilot.KeepAcrossLoads();
        }
    }

    private static void WritePlayer(Utf8JsonWriter json, Engine engine)
    {
        ShipController? ship = engine.Scenes.FindWithTag(SceneContract.PlayerTag)?.Get<ShipController>();
        if (ship is null)
        {
            json.WriteNull("player");
            return;
        }
        json.WriteStartObject("player");
        json.WriteNumber("kills", ship.Kills);
        json.WriteNumber("armour", ship.armour);
        json.WriteNumber("time", Math.Round(ship._time, 2));
        json.WriteEndObject();
    }
}
