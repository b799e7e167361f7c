using BenchmarkDotNet.Attributes;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Bundles;

namespace Tiltstrike.Benchmarks;

/// <summary>The bonus level pack: packing its sources, and the checks a download goes through before it is installed.</summary>
[MemoryDiagnoser]
public class BundleBenchmark
{
    private Engine _engine = null!;
    private string _source = null!;
    private byte[] _archive = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions
        {
            AssetsFolder = EngineOptions.ShippedAssets,
            ComponentAssemblies = [typeof(Tiltstrike.Game.GameSession).Assembly],
        });
        _source = Path.Combine(EngineOptions.ShippedAssets, "bundles", "nebula");
        _archive = BundlePacker.Pack(_source);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public byte[] Pack() => BundlePacker.Pack(_source);

    /// <summary>Zip structure, limits, paths and every checksum: the part that runs off the main thread.</summary>
    [Benchmark]
    public BundleContents Open() => BundleContents.Open(_archive, BundleLimits.Default);

    /// <summary>All of the above plus reading every scene, template and model: the whole refusal gate.</summary>
    [Benchmark]
    public Bundle Verify() => BundleService.Of(_engine).Verify(_archive);
}
