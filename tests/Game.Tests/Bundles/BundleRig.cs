using System.Diagnostics;
using Tiltstrike.Game.Content;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Bundles;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>
/// An engine on the shipped assets with a data folder of its own, and a real loopback server for bundles.
/// Frames wait for the downloads as a headless run's frames do, within the time the game gives a fetch.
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

    /// <summary>
    /// Runs frames until the condition holds. Each frame first waits, as a headless run's does, until the
    /// background work has handed something over, so the frames and game time never outrun a download however
    /// slow the machine is.
    /// </summary>
    public int RunUntil(Func<bool> condition) => RunFrames(condition, () => Engine.WaitForBackgroundWork(BundleService.TimeLimit));

    /// <summary>
    /// As <see cref="RunUntil"/>, but while the loader's download comes in each frame waits only for more of
    /// its bytes, so that frames see it part of the way too.
    /// </summary>
    public int RunWhileArriving(Func<bool> condition) => RunFrames(condition, WaitForMoreBytes);

    // The bound is the game's own for a fetch, which has failed by itself by then: a shorter one would fail
    // a test on a loaded machine for a download that is merely slow.
    private int RunFrames(Func<bool> condition, Action waitBeforeFrame)
    {
        var wall = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            Assert.True(wall.Elapsed < BundleService.TimeLimit, $"the condition did not come true within {BundleService.TimeLimit.TotalSeconds:0} s");
            waitBeforeFrame();
            Engine.RunFrame(1f / 60f);
            frames++;
        }
        return frames;
    }

    private void WaitForMoreBytes()
    {
        if (Loader.www is not { IsDone: false } request)
        {
            Engine.WaitForBackgroundWork(BundleService.TimeLimit);
            return;
        }
        long received = request.BytesReceived;
        // A zero limit only asks whether the download has handed its outcome over already.
        SpinWait.SpinUntil(() => request.BytesReceived != received || Engine.WaitForBackgroundWork(TimeSpan.Zero), BundleService.TimeLimit);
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
