using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike;

/// <summary>Wires the engine, the game and a host together for one run.</summary>
internal static class Launcher
{
    public static int Run(RunSettings settings)
    {
        string dataFolder = Session.ResolveDataFolder(settings);
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = EngineOptions.ShippedAssets,
            DataFolder = dataFolder,
            Seed = settings.Seed,
            ForceOffline = settings.Offline,
            EchoLog = true,
            ComponentAssemblies = [typeof(Tiltstrike.Game.Flow.uihandle).Assembly],
        });
        var session = new Session(engine, settings);
        Tiltstrike.Game.GameSession.Prepare(session);
        session.Begin();
        if (!settings.Headless)
        {
            engine.Log.Error("No window backend is available in this build; run with --headless");
            return 1;
        }
        session.RunHeadless();
        engine.Preferences.SaveIfDirty();
        if (settings.Report)
        {
            using Stream stdout = Console.OpenStandardOutput();
            session.WriteReport(stdout);
        }
        return 0;
    }
}
