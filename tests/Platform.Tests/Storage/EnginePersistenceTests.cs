/*
 * Runs one frame of an engine with a temporary data folder and checks that a changed preference
 * and a log line both reach files there.
 */
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Storage;

public class EnginePersistenceTests
{
    [Fact]
    public void The_engine_saves_changed_preferences_at_the_end_of_the_frame_and_logs_to_its_data_folder()
    {
        using var world = TestWorld.Create(withData: true);
        string file = Path.Combine(world.DataFolder!, "preferences.json");
        world.Engine.Preferences.SetInt("lvl", 2);
        // SetInt changes memory only, so nothing may be on disk before a frame has ended.
        Assert.False(File.Exists(file));

        world.Step();
        world.Engine.Log.Info("WON");

        Assert.Contains("\"lvl\"", File.ReadAllText(file));
        Assert.True(world.Engine.Log.Contains("WON"));
        Assert.Contains("WON", File.ReadAllText(Path.Combine(world.DataFolder!, "tiltstrike.log")));
    }
}
