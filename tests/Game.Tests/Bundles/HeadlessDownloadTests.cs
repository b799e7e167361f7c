using System.Diagnostics;
using Tiltstrike.Platform.Bundles;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Packages.Leaderboard;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>
/// A headless run's frames against slow background work: however long the game's own service takes to start
/// or a download takes to come in, game time does not run on meanwhile, as on a loaded machine.
/// </summary>
public sealed class HeadlessDownloadTests
{
    // The address of the game's own service, whatever port it gets.
    private const string GameServiceUrl = "http://127.0.0.1:0" + BundleRig.BundlePath;

    [Theory]
    [InlineData(2500, 0)]
    [InlineData(0, 20)]
    [InlineData(1500, 10)]
    public void Game_time_waits_for_a_slow_service_start_and_a_slow_download(int startMilliseconds, int chunkDelayMilliseconds)
    {
        using var rig = new BundleRig();
        rig.Server.Serve(BundleRig.BundlePath, BundleFiles.Bonus());
        rig.Server.ChunkBytes = 4 * 1024;
        rig.Server.ChunkDelay = TimeSpan.FromMilliseconds(chunkDelayMilliseconds);
        BundleService bundles = BundleService.Of(rig.Engine);
        BoardStartup.Begin(rig.Engine, async cancel =>
        {
            await Task.Delay(startMilliseconds, cancel);
            return () => bundles.LocalService = new Uri($"http://127.0.0.1:{rig.Server.Port}/");
        });
        var session = new Session(rig.Engine, new RunSettings { Headless = true });
        session.Step(1f / 60f);
        double requestedAt = rig.Engine.Clock.RealTimePrecise;

        BundleRequest request = bundles.Request(GameServiceUrl);
        var wall = Stopwatch.StartNew();
        while (!request.IsDone && wall.Elapsed < TimeSpan.FromSeconds(60))
        {
            session.Step(1f / 60f);
        }

        Assert.True(request.IsDone, "the download never finished");
        Assert.Null(request.Error);
        // One frame for the start to settle, one for the download to come in, and the frame that hands it over.
        Assert.InRange(rig.Engine.Clock.RealTimePrecise - requestedAt, 0.0, 4.5 / 60.0);
    }
}
