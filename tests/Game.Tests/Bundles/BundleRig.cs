using System.Diagnostics;
using Tiltstrike.Game.Content;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Bundles;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>
/// An engine on the shipped assets with a data folder of its own, and a real loopback server for bundles.
/// Frames are run until a download has finished, with a bound on the wall time they may take.
/// </summary>
public sealed class BundleRig : IDisposable
{
    public const string BundlePath = "/packs/test.bundle";

    private readonly TempFolder? _ownData;
    private readonly bool _ownsServer;

    public BundleRig(string? dataFolder = null, TestBundleServer? server = null)
    {
        _ownsServer = server is null;
        _ownData = dataFolder is null ? new TempFolder("tiltstrike-bundle-tests-") : null;
        DataFolder = dataFolder ?? _ownData!.Path;
        Directory.CreateDirectory(DataFolder);
        Server = server ?? TestBundleServer.Start();
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            DataFolder = DataFolder,
            ComponentAssemblies = [typeof(AssetBundleSceneLoader).Assembly],
        });
        Engine.Network.Override = true;
        BundleService.Of(Engine).ConfiguredUrl = Url;
    }

    public Engine Engine { get; }

    public TestBundleServer Server { get; }

    public string DataFolder { get; }

    public string Url => Server.UrlOf(BundlePath);

    public string CacheFolder => Path.Combine(DataFolder, BundleCache.FolderName);

    public AssetBundleSceneLoader Loader => Engine.Scenes.FindComponent<AssetBundleSceneLoader>()!;

    /// <summary>Opens the shipped campaign screen.</summary>
    public BundleRig OpenCampaign()
    {
        Engine.Scenes.Load("@CampaignScreen");
        Run(3);
        return this;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(1f / 60f);
        }
    }

    /// <summary>Runs frames until the condition holds; fails the test after ten seconds of wall time.</summary>
    public int RunUntil(Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(10), "the condition did not come true within ten seconds");
            Engine.RunFrame(1f / 60f);
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Presses Download and runs until its request is done.</summary>
    public void Download()
    {
        Loader.Download();
        Run(1);
        RunUntil(() => Loader.www?.IsDone == true);
        Run(2);
    }

    public string[] CachedFiles() => Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder) : [];

    /// <summary>Disposes the engine, keeping the server and the data folder for a later run.</summary>
    public void EndRun() => Engine.Dispose();

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsServer)
        {
            Server.Dispose();
        }
        _ownData?.Dispose();
    }
}
