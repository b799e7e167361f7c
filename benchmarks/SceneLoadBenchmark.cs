using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Tiltstrike.Platform;
using Tiltstrike.TestSupport;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// Loading a scene of N static box colliders (an asteroid field of like-named rocks) up to its first physics
/// step, and unloading it again; both should grow in step with N.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    private TempFolder _assets = null!;
    private Engine _engine = null!;

    [Params(10_000, 50_000, 100_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void WriteScenes()
    {
        _assets = new TempFolder("tiltstrike-bench-");
        Directory.CreateDirectory(_assets.Combine("scenes"));
        Directory.CreateDirectory(_assets.Combine("templates"));
        File.WriteAllText(_assets.Combine("scenes", "Field.json"), FieldScene(Objects));
        File.WriteAllText(_assets.Combine("scenes", "Empty.json"), """{ "name": "Empty", "objects": [] }""");
    }

    [GlobalCleanup]
    public void RemoveScenes() => _assets.Dispose();

    [IterationSetup(Target = nameof(Load))]
    public void NewEngine()
    {
        _engine = new Engine(new EngineOptions { AssetsFolder = _assets.Path });
        _engine.Scenes.CreateEmpty("Start");
    }

    [IterationCleanup(Target = nameof(Load))]
    public void DropEngine() => _engine.Dispose();

    [IterationSetup(Target = nameof(Unload))]
    public void LoadedEngine()
    {
        NewEngine();
        Load();
    }

    [IterationCleanup(Target = nameof(Unload))]
    public void DropLoadedEngine() => _engine.Dispose();

    /// <summary>Read, build and make live every object, then one frame with a physics step that joins every collider.</summary>
    [Benchmark]
    public void Load()
    {
        _engine.Scenes.Load("Field");
        _engine.RunFrame(0f);
        _engine.RunFrame(0.02f);
    }

    /// <summary>Replaces the loaded field with an empty scene: every object, component and collider leaves.</summary>
    [Benchmark]
    public void Unload()
    {
        _engine.Scenes.Load("Empty");
        _engine.RunFrame(0f);
    }

    private static string FieldScene(int count)
    {
        var text = new StringBuilder("{ \"name\": \"Field\", \"objects\": [\n");
        for (int i = 0; i < count; i++)
        {
            float x = i % 100 * 12f;
            float z = i / 100 * 12f;
            text.Append(CultureInfo.InvariantCulture, $"  {{ \"name\": \"Rock\", \"tag\": \"Scenery\", \"position\": [{x}, 0, {z}], \"components\": {{ \"BoxCollider\": {{ \"size\": [4, 4, 4] }} }} }}");
            text.Append(i + 1 < count ? ",\n" : "\n");
        }
        return text.Append("] }").ToString();
    }
}
