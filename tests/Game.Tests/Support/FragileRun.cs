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
    /// <summary>The ship flown: not the starter, whose stats are fixed, so a catalogue can give it these.</summary>
    public const string FragileShip = "Vesper";

    /// <summary>Armour, cruise and boost speed, owned: the starter's speeds with much less armour.</summary>
    public const string FragileRecord = "5.120.240.";

    public FragileRun(Action<Engine>? before = null, string? dataFolder = null)
    {
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            DataFolder = dataFolder,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        before?.Invoke(Engine);
        Engine.Preferences.SetString(PrefKeys.ActiveShip, FragileShip);
        Engine.Preferences.SetString(FragileShip, FragileRecord);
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

    /// <summary>
    /// A copy of the shipped assets whose hangar gives the fragile ship the fragile record's stats, for a
    /// board that must take a fragile run as honest; every scene plays as the shipped one does.
    /// </summary>
    public static TempFolder AssetsWithFragileCatalogue()
    {
        var folder = new TempFolder("tiltstrike-fragile-assets-");
        foreach (string file in Directory.GetFiles(RepositoryRoot.Assets, "*", SearchOption.AllDirectories))
        {
            string copy = folder.Combine(Path.GetRelativePath(RepositoryRoot.Assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        string hangar = folder.Combine("scenes", SceneContract.HangarScene + ".json");
        const string shipped = "{\"name\": \"Vesper\", \"Health\": 12, \"Speed\": 155, \"Boost\": 310}";
        string text = File.ReadAllText(hangar);
        Assert.Contains(shipped, text);
        File.WriteAllText(hangar, text.Replace(shipped, "{\"name\": \"Vesper\", \"Health\": 5, \"Speed\": 120, \"Boost\": 240}", StringComparison.Ordinal));
        return folder;
    }

    public void Dispose() => Engine.Dispose();
}
