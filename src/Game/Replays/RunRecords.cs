using System.Reflection;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.Game.Replays;

/// <summary>
/// What the game tells the engine's recorder: a run is any scene with the player's ship in it; it ends in
/// the outcome the overlay shows, with the kills, armour and clock; the best campaign run is the quickest
/// win, the best endless run the one with the most kills. A playback gets the connectivity guard a run had from the title.
/// </summary>
public static class RunRecords
{
    public const string Kills = "kills";
    public const string Armour = "armour";
    public const string Clock = "time";

    /// <summary>The game's version: a recording from any other build is refused, since it may not play the same.</summary>
    public static string GameVersion { get; } =
        typeof(RunRecords).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static void Configure(Engine engine, bool autopilot)
    {
        Platform.Replays.Replays replays = engine.Replays;
        replays.GameVersion = GameVersion;
        replays.Autopilot = autopilot;
        replays.IsRun = _ => engine.Scenes.FindWithTag(SceneContract.PlayerTag)?.Get<ShipController>() is not null;
        replays.EndOf = EndOf;
        replays.BeforePlayback = Netest.Ensure;
        replays.Tracked = e => e.Scenes.FindWithTag(SceneContract.PlayerTag)?.Transform;
    }

    private static RunEnd EndOf(Engine engine, int steps)
    {
        ShipController? ship = engine.Scenes.FindWithTag(SceneContract.PlayerTag)?.Get<ShipController>();
        uihandle? overlay = engine.Scenes.Find(SceneContract.Overlay)?.Get<uihandle>();
        string outcome = overlay?.sucpnl is { Active: true } ? LevelOutcome.Succeeded
            : overlay?.flpnl is { Active: true } ? LevelOutcome.Failed
            : LevelOutcome.Running;
        if (ship is null)
        {
            return new RunEnd(outcome, [], double.NegativeInfinity);
        }
        double rank = ship.InfiniteMode ? ship.Kills - steps * 1e-9
            : outcome == LevelOutcome.Succeeded ? 1e9 - steps
            : double.NegativeInfinity;
        return new RunEnd(outcome, [new RunFigure(Kills, ship.Kills), new RunFigure(Armour, ship.armour), new RunFigure(Clock, ship._time)], rank);
    }
}
