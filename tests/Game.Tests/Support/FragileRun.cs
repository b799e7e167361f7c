using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>
/// The endless mode flown by the built-in pilot in a ship of little armour (its record says so, as a
/// player's own saved record could), so that the run ends in a death within a minute or so.
/// </summary>
public sealed class FragileRun : IDisposable
{
    /// <summary>Armour, cruise and boost speed, owned: the starter ship, much weaker.</summary>
    public const string FragileRecord = "5.120.240.1";

    public FragileRun(Action<Engine>? before = null)
    {
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        before?.Invoke(Engine);
        Engine.Preferences.SetString(PrefKeys.StarterShip, FragileRecord);
        Session = new Session(Engine, new RunSettings { Headless = true, Autopilot = true, Scene = "Endless" });
        GameSession.Prepare(Session);
        Session.Begin();
    }

    public Engine Engine { get; }

    public Session Session { get; }

    public ShipController? Ship => Engine.Scenes.FindWithTag(SceneContract.PlayerTag)?.Get<ShipController>();

    /// <summary>Runs frames, each after <paramref name="between"/>, until the ship is lost; false when it outlives the limit.</summary>
    public bool RunToDeath(Action? between = null, float limitSeconds = 600f)
    {
        for (int frame = 0; frame < (int)(limitSeconds * 60f); frame++)
        {
            between?.Invoke();
            Session.Step(1f / 60f);
            if (Ship is { armour: <= 0 })
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose() => Engine.Dispose();
}
