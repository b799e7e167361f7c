/*
 * Drives the campaign screen's Download and PLAY buttons against a loopback server and checks the
 * progress bar, the chosen level, the cache and what happens after a failure. Each test builds a
 * BundleRig, tells its server what to serve, opens the campaign screen and starts the download.
 * Tests about caching build a second rig over the first one's data folder and server, so the
 * server's request count tells a cached pack from a fetched one.
 */
using Tiltstrike.Game.Content;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Bundles;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>The campaign screen's level-pack download over loopback HTTP: progress, hand-over, cache and retry.</summary>
public sealed class BundleDownloadTests
{
    [Fact]
    public void A_download_shows_its_progress_then_hands_its_first_scene_over_and_PLAY_flies_it_behind_the_loading_screen()
    {
        using var rig = new BundleRig();
        rig.Server.Serve(BundleRig.BundlePath, BundleFiles.Bonus());
        // Small, delayed chunks stretch the download over many frames, so that the bar can be
        // caught part of the way.
        rig.Server.ChunkBytes = 512;
        rig.Server.ChunkDelay = TimeSpan.FromMilliseconds(15);
        rig.OpenCampaign();
        HudButton play = rig.Engine.Scenes.Find("PLAY")!.Get<HudButton>()!;
        HudSlider bar = rig.Loader.progressbar!;
        Assert.False(bar.Object.Active);
        Assert.False(rig.Loader.readyMark!.Active);

        Assert.True(Hud.Click(rig.Engine, "Download"));
        var seen = new List<float>();
        rig.RunWhileArriving(() =>
        {
            // The bar and the locked PLAY are checked only while the request is unfinished, since
            // the hand-over changes both.
            if (rig.Loader.www is { IsDone: false })
            {
                seen.Add(bar.value);
                Assert.True(bar.Object.Active);
                Assert.False(play.interactable);
                Assert.False(play.Object.Get<HudPulse>()!.Enabled);
            }
            return rig.Loader.downloaded == 1;
        });

        Assert.Contains(seen, v => v > 0f && v < 1f);
        // The values equal their own sorted copy, so the bar never moved backwards.
        Assert.Equal(seen.Order(), seen);
        Assert.False(bar.Object.Active);
        Assert.True(rig.Loader.readyMark.Active);
        Assert.True(play.interactable);
        Assert.True(play.Object.Get<HudPulse>()!.Enabled);
        Assert.Equal("scenes/Nebula.json", rig.Engine.Preferences.GetString(PrefKeys.TLN));
        Assert.Contains("DROWNED BEACON", rig.Loader.briefing!.text, StringComparison.Ordinal);

        Assert.True(Hud.Click(rig.Engine, "PLAY"));
        // A few frames after the click the loading screen is still up with the mission's title;
        // the longer run below lets the level itself take over.
        rig.Run(10);
        Assert.Equal("BONUS  \u2014  THE DROWNED BEACON", rig.Engine.Scenes.Find("Mission")!.Get<HudText>()!.text);
        rig.Run(60);
        Assert.Equal("Nebula", rig.Engine.Scenes.Active!.Name);
        Assert.NotNull(rig.Engine.Scenes.Find("Relay Beacon"));
    }

    [Fact]
    public void A_second_Download_does_nothing_and_a_later_run_is_served_from_the_cache()
    {
        using var first = new BundleRig();
        first.Server.Serve(BundleRig.BundlePath, BundleFiles.Bonus());
        first.OpenCampaign().Download();
        Assert.Equal(1, first.Loader.downloaded);
        // Calls the loader directly, without the button; the request count staying at 1 shows that
        // a finished download is not repeated.
        first.Loader.Download();
        first.Run(5);
        Assert.Equal(1, first.Server.RequestsFor(BundleRig.BundlePath));
        // The first run ends before the second opens the same data folder, and leaves one file in
        // the cache for it.
        first.EndRun();
        Assert.Single(first.CachedFiles());

        using var later = new BundleRig(first.DataFolder, first.Server);
        later.OpenCampaign().Download();

        Assert.Equal(1, later.Loader.downloaded);
        Assert.True(later.Loader.www!.FromCache);
        Assert.Equal(1, first.Server.RequestsFor(BundleRig.BundlePath));
        Assert.Equal("scenes/Nebula.json", later.Engine.Preferences.GetString(PrefKeys.TLN));
    }

    [Fact]
    public void A_failed_download_leaves_downloaded_at_0_and_a_later_Download_tries_again()
    {
        using var rig = new BundleRig();
        // Nothing is served yet, so the server answers 404.
        rig.OpenCampaign().Download();

        Assert.Equal(0, rig.Loader.downloaded);
        Assert.True(rig.Engine.Log.Contains(ContentNames.DownloadError + " HTTP 404"));
        Assert.True(rig.Loader.progressbar!.Object.Active);
        Assert.False(rig.Engine.Scenes.Find("PLAY")!.Get<HudButton>()!.interactable);

        rig.Server.Serve(BundleRig.BundlePath, BundleFiles.Bonus());
        rig.Download();

        Assert.Equal(1, rig.Loader.downloaded);
        // One request for the 404 and one for the retry: the failure was not remembered as an
        // answer.
        Assert.Equal(2, rig.Server.RequestsFor(BundleRig.BundlePath));
    }

    [Fact]
    public void A_bundle_without_scenes_opens_PLAY_but_leaves_the_chosen_level_as_it_was()
    {
        using var rig = new BundleRig();
        // The pack is sound except that its manifest lists no scenes, so the download succeeds but
        // offers no level to choose.
        rig.Server.Serve(BundleRig.BundlePath, BundleFiles.Bundle(BundleFiles.SoundEntries(), m => m["scenes"] = new System.Text.Json.Nodes.JsonArray()));
        rig.OpenCampaign();

        rig.Download();

        Assert.Equal(1, rig.Loader.downloaded);
        Assert.True(rig.Engine.Scenes.Find("PLAY")!.Get<HudButton>()!.interactable);
        Assert.Equal("Stage1", rig.Engine.Preferences.GetString(PrefKeys.TLN));
        Assert.True(rig.Engine.Log.Contains("has no scene to fly"));
    }

    [Fact]
    public void Half_written_and_spoilt_cache_files_never_count_as_cached()
    {
        using var rig = new BundleRig();
        rig.Server.Serve(BundleRig.BundlePath, BundleFiles.Bonus());
        Directory.CreateDirectory(rig.CacheFolder);
        string key = BundleCache.Key(rig.Url, 0);
        // What a crash mid-download leaves, and a cached copy that was damaged on disk since.
        File.WriteAllBytes(Path.Combine(rig.CacheFolder, key + ".0123.part"), BundleFiles.Bonus()[..100]);
        // The right name but the last 10 bytes missing, so finding a file under the key is not
        // enough to count as cached.
        File.WriteAllBytes(Path.Combine(rig.CacheFolder, key + BundleCache.Extension), BundleFiles.Bonus()[..^10]);

        rig.OpenCampaign().Download();

        Assert.Equal(1, rig.Loader.downloaded);
        Assert.False(rig.Loader.www!.FromCache);
        Assert.Equal(1, rig.Server.RequestsFor(BundleRig.BundlePath));
        // The fetched pack has replaced the damaged copy under the same key, byte for byte.
        Assert.Equal(BundleFiles.Bonus(), File.ReadAllBytes(Path.Combine(rig.CacheFolder, key + BundleCache.Extension)));
    }

    [Fact]
    public void Clearing_the_caches_makes_the_next_run_download_again()
    {
        using var first = new BundleRig();
        first.Server.Serve(BundleRig.BundlePath, BundleFiles.Bonus());
        first.OpenCampaign().Download();
        try
        {
            first.Loader.ClearCacheExample();
            Assert.Empty(first.CachedFiles());
            Assert.All(ContentNames.ExampleCaches, folder => Assert.Contains(Path.GetFullPath(folder), BundleService.Of(first.Engine).Cache.Folders));
        }
        finally
        {
            // These folders are resolved against the working directory and not the rig's data
            // folder, so they are removed here, even when a check above fails.
            foreach (string folder in ContentNames.ExampleCaches)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        first.EndRun();

        using var later = new BundleRig(first.DataFolder, first.Server);
        later.OpenCampaign().Download();

        Assert.False(later.Loader.www!.FromCache);
        // The second run shares the first one's data folder, yet has to ask the server again
        // because the cache was emptied.
        Assert.Equal(2, first.Server.RequestsFor(BundleRig.BundlePath));
        Assert.False(first.Engine.Log.Contains(ContentNames.ClearCacheFailed));
    }
}
