/*
 * Covers preferences that cannot be written, either because a folder stands where the file belongs
 * or because another engine already uses the data folder. Saving is driven by frames, so the tests
 * step the engine through simulated seconds and then compare the file, the log and SaveProblem.
 * Values held in memory must keep working throughout.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Storage;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Storage;

public class SaveFailureTests
{
    [Fact]
    public void A_save_that_keeps_failing_is_reported_once_retried_and_reported_again_when_it_works()
    {
        using var world = TestWorld.Create(withData: true);
        string file = Path.Combine(world.DataFolder!, "preferences.json");
        // A folder where the file should be: every save fails, as on a read-only folder or a full disk.
        Directory.CreateDirectory(file);
        world.Engine.Preferences.SetInt("lvl", 2);

        // 600 frames of 1/60 s, with several tries among them, yet only one error line may result.
        world.RunFor(10f);

        LogLine failure = Assert.Single(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("could not be saved", failure.Text);
        Assert.Equal(1, world.Engine.Log.ErrorCount);
        // A failed save does not cost the running game its value.
        Assert.Equal(2, world.Engine.Preferences.GetInt("lvl"));
        Assert.Contains(world.DataFolder!, world.Engine.Preferences.SaveProblem);
        Assert.False(File.Exists(file + ".tmp"));

        Directory.Delete(file);
        world.Engine.Preferences.SetInt("lvl", 3);
        // The pause has grown with each failure, so the run must outlast the longest one to be
        // sure of meeting a retry.
        world.RunFor(PreferenceStoreRetryCeiling);

        Assert.Null(world.Engine.Preferences.SaveProblem);
        Assert.Equal(1, world.Engine.Log.Count("are saved to"));
        Assert.Contains("\"int\": 3", File.ReadAllText(file));
        Assert.Equal(1, world.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Retries_come_at_growing_pauses_not_every_frame()
    {
        using var world = TestWorld.Create(withData: true);
        string file = Path.Combine(world.DataFolder!, "preferences.json");
        Directory.CreateDirectory(file);
        world.Engine.Preferences.SetInt("lvl", 2);
        // The first try fails at the end of this frame and starts the pause.
        world.Step();

        // Freed between two tries: nothing is written until the pause is over.
        Directory.Delete(file);
        world.RunFor(0.5f);
        Assert.False(File.Exists(file));
        // The file is still missing 0.5 s after the failed try and present at 1.5 s, so the first
        // pause must end between the two.
        world.RunFor(1f);

        Assert.True(File.Exists(file));
    }

    [Fact]
    public void A_second_copy_of_the_game_on_one_data_folder_keeps_to_its_own_log_and_leaves_the_preferences_alone()
    {
        using var first = TestWorld.Create(withData: true);
        first.Engine.Preferences.SetInt("lvl", 4);
        first.Step();
        // Built by hand because TestWorld.Create would make a folder of its own. Being declared
        // later, it is disposed before the first world deletes the folder they share.
        using var second = new Engine(new EngineOptions { AssetsFolder = first.Assets, DataFolder = first.DataFolder });

        second.Log.Info("from the second copy");
        second.Preferences.SetInt("lvl", 1);
        second.RunFrame(TestWorld.Frame);
        first.Engine.Log.Info("from the first copy");

        // The second copy can change its own values in memory; they just never reach the file.
        Assert.Equal(1, second.Preferences.GetInt("lvl"));
        Assert.Contains("another copy of the game", second.Preferences.SaveProblem);
        Assert.Equal(1, second.Log.Count("Another copy of the game is using"));
        string shared = File.ReadAllText(Path.Combine(first.DataFolder!, "tiltstrike.log"));
        string own = File.ReadAllText(Path.Combine(first.DataFolder!, "tiltstrike.2.log"));
        Assert.Contains("from the first copy", shared);
        Assert.DoesNotContain("from the second copy", shared);
        Assert.Contains("from the second copy", own);
        // A fresh store reads what is on disk: the first copy's 4, not the second's 1.
        Assert.Equal(4, new PreferenceStore(Path.Combine(first.DataFolder!, "preferences.json"), new Log()).GetInt("lvl"));
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_copy_has_gone()
    {
        // This world has no data folder itself; it supplies the assets and a root that is cleaned
        // up at the end.
        using var world = TestWorld.Create();
        string folder = Path.Combine(world.Root, "shared");
        var options = new EngineOptions { AssetsFolder = world.Assets, DataFolder = folder };
        // Disposing the engine is what must release its claim on the folder.
        new Engine(options).Dispose();

        using var after = new Engine(options);

        Assert.Null(after.Preferences.SaveProblem);
        Assert.Equal(0, after.Log.Count("Another copy"));
    }

    /// <summary>
    /// One second beyond the longest pause between tries, so a run of this length contains at least
    /// one.
    /// </summary>
    private const float PreferenceStoreRetryCeiling = (float)PreferenceStore.LongestRetrySeconds + 1f;
}
