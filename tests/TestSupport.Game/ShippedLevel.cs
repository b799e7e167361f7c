using Tiltstrike.Game;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike.TestSupport;

/// <summary>A shipped level, headless, optionally flown by the built-in pilot, stepped frame by frame.</summary>
public sealed class ShippedLevel : IDisposable
{
    /// <param name="dataFolder">Where the run keeps its files (preferences, log, recordings), or null for none.</param>
    public ShippedLevel(string scene, bool autopilot = true, float seconds = 300f, string? dataFolder = null)
    {
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            DataFolder = dataFolder,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        Session = new Session(Engine, new RunSettings { Headless = true, Autopilot = autopilot, Scene = scene, Seconds = seconds });
        GameSession.Prepare(Session);
        Session.Begin();
    }

    public Engine Engine { get; }

    public Session Session { get; }

    public void Run(int frames, float frame = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.Step(frame);
        }
    }

    public void RunSeconds(float seconds, float frame = 1f / 60f) => Run((int)MathF.Round(seconds / frame), frame);

    public void Dispose() => Engine.Dispose();
}
