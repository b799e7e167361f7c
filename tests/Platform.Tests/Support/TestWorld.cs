/*
 * Creates a temporary folder tree, starts an engine on it and advances it by chosen frame lengths,
 * so no test has to wait for real time. Create writes the files before the constructor starts the
 * engine. RunFor converts seconds to a rounded number of frames, 0.5 s being 30 at the default
 * length, and hands them to Step.
 */
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Support;

/// <summary>A headless engine over a throwaway assets folder, stepped frame by frame.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempFolder _root;

    private TestWorld(TempFolder root, string? dataFolder)
    {
        _root = root;
        DataFolder = dataFolder;
        // The test assembly is listed because components such as Probe are declared in it.
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = root.Combine("assets"),
            DataFolder = dataFolder,
            ComponentAssemblies = [typeof(TestWorld).Assembly],
        });
    }

    public string Root => _root.Path;

    public string? DataFolder { get; }

    public Engine Engine { get; }

    public string Assets => Path.Combine(Root, "assets");

    /// <summary>An engine with the given files (paths relative to assets/), an empty active scene, and no data folder.</summary>
    public static TestWorld Create(params (string Path, string Text)[] files) => Create(withData: false, files);

    public static TestWorld Create(bool withData, params (string Path, string Text)[] files)
    {
        var root = new TempFolder("tiltstrike-tests-");
        // Both folders exist even when a test passes no files.
        Directory.CreateDirectory(root.Combine("assets", "scenes"));
        Directory.CreateDirectory(root.Combine("assets", "templates"));
        foreach ((string path, string text) in files)
        {
            string full = root.Combine("assets", path);
            // A given path may lie in a subfolder that has not been made yet.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // Without data the folder is null, and the engine is given nowhere to keep preferences or
        // a log file.
        var world = new TestWorld(root, withData ? root.Combine("data") : null);
        world.Engine.Scenes.CreateEmpty("Test");
        return world;
    }

    public SceneObject Make(string name, Transform? parent = null) => Engine.Scenes.CreateObject(name, parent);

    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(delta);
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float delta = Frame) => Step((int)MathF.Round(seconds / delta), delta);

    public void Dispose()
    {
        // The engine goes first, so that it has finished with its files before the folder is
        // removed.
        Engine.Dispose();
        _root.Dispose();
    }
}
