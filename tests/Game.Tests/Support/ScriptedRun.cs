using System.Text.Json;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Hosting.Scripting;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>
/// A headless run of the shipped game from a fresh data folder, played by one of the test scripts, as
/// "--script FILE --headless" runs it; online whatever the machine says.
/// </summary>
public sealed class ScriptedRun : IDisposable
{
    private readonly TempFolder _data = new("tiltstrike-script-");

    public ScriptedRun(string script, string? scene = null, bool autopilot = false)
    {
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            DataFolder = _data.Path,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        Engine.Network.Override = true;
        string file = Path.Combine(AppContext.BaseDirectory, "Scripts", script);
        // A bound on a run that goes wrong; every script here ends long before it.
        Session = new Session(Engine, new RunSettings { Headless = true, Scene = scene, Autopilot = autopilot, Script = file, Seconds = 600 });
        GameSession.Prepare(Session);
        Session.Play(Script.Load(file));
        Session.Begin();
    }

    public Engine Engine { get; }

    public Session Session { get; }

    public ScriptRunner Runner => Session.Script!;

    /// <summary>Runs frames until the script ends, calling <paramref name="eachFrame"/> after each.</summary>
    public ScriptedRun Run(Action? eachFrame = null)
    {
        while (Session.Step(1f / 60f))
        {
            eachFrame?.Invoke();
        }
        return this;
    }

    public JsonElement Report()
    {
        using var output = new MemoryStream();
        Session.WriteReport(output);
        return JsonDocument.Parse(output.ToArray()).RootElement.Clone();
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            _data.Dispose();
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
