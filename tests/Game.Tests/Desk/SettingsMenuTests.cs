/*
 * Drives the settings menu by clicks, keys and pad buttons and reads the results from the engine,
 * the input map and the message line. OpenSettings starts a desk over the test's temporary folder,
 * so a second desk over the same folder stands for the next run of the game. The first desk must
 * be disposed before the second is made, and the folder goes last, after every desk.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.OptionsMenu;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>The campaign screen's settings menu played with the mouse and keys: applied at once, kept across runs, reset.</summary>
public sealed class SettingsMenuTests : IDisposable
{
    private readonly TempFolder _folder = new("tiltstrike-settings-");

    public void Dispose() => _folder.Dispose();

    private static Key? KeyOf(Support.Desk desk, string action) => Bindings.KeyOf(desk.Map.Config, Bindings.Find(action)!);

    private static string Message(Support.Desk desk) => desk.Engine.Scenes.Find("Message")!.Get<Platform.Ui.HudText>()!.text;

    /// <summary>
    /// Ends with the focus on the "Sound" row, which the key presses in the tests count from. The
    /// caller disposes the desk.
    /// </summary>
    private Support.Desk OpenSettings()
    {
        var desk = new Support.Desk(_folder.Path);
        desk.Open(SceneContract.CampaignScreen);
        desk.Click("SettingsButton");
        Assert.Equal("Sound", desk.Focus);
        return desk;
    }

    [Fact]
    public void Choices_apply_at_once_survive_a_restart_and_leave_the_shipped_input_map_alone()
    {
        // Read before anything changes, to prove at the end that rebinding wrote to the player's
        // own settings and not to this file.
        string mapFile = Path.Combine(RepositoryRoot.Assets, InputMapConfig.FileName);
        string shipped = File.ReadAllText(mapFile);
        using (Support.Desk desk = OpenSettings())
        {
            desk.Key(Key.Down);
            desk.Key(Key.Left);
            desk.Key(Key.Left);
            Assert.Equal("MasterVolume", desk.Focus);
            Assert.Equal(0.9f, desk.Engine.SoundBoard.MasterVolume, 1e-4f);

            desk.Click("InvertY");
            Assert.True(desk.Map.Tilt.Invert);

            // E already belongs to Fire2, so giving it to Fire3 hands Space back to Fire2 instead
            // of leaving one key on two actions.
            desk.Click("Key Fire3");
            desk.Key(Key.E);
            Assert.Equal(Key.E, KeyOf(desk, "Fire3"));
            Assert.Equal(Key.Space, KeyOf(desk, "Fire2"));
            Assert.Contains("SWAPPED", Message(desk), StringComparison.Ordinal);

            // Escape closes the menu and leaves the player on the campaign screen.
            desk.Key(Key.Escape);
            Assert.Null(desk.Engine.Scenes.Find("Box"));
            Assert.Equal(SceneContract.CampaignScreen, desk.Scene);
        }

        // No scene is opened here: the saved choices must already be in force once the desk is
        // built.
        using (var again = new Support.Desk(_folder.Path))
        {
            Assert.Equal(Key.E, KeyOf(again, "Fire3"));
            Assert.Equal(Key.Space, KeyOf(again, "Fire2"));
            Assert.True(again.Map.Tilt.Invert);
            Assert.Equal(0.9f, again.Engine.SoundBoard.MasterVolume, 1e-4f);
        }
        Assert.Equal(shipped, File.ReadAllText(mapFile));
    }

    [Fact]
    public void Escape_while_waiting_for_a_key_cancels_the_rebinding_only()
    {
        using Support.Desk desk = OpenSettings();

        // The same Escape that closes the menu elsewhere is used up by the wait for a key, so the
        // box stays open and the binding keeps its default.
        desk.Click("Key Boost");
        desk.Key(Key.Escape);

        Assert.Equal(Key.LeftControl, KeyOf(desk, "Boost"));
        Assert.NotNull(desk.Engine.Scenes.Find("Box"));
        Assert.Equal(SceneContract.CampaignScreen, desk.Scene);
        Assert.Equal("NOTHING CHANGED", Message(desk));
    }

    [Fact]
    public void A_pad_button_binds_through_the_pad_and_reset_brings_back_every_default_but_sound()
    {
        using Support.Desk desk = OpenSettings();
        desk.Click("Pad Boost");
        desk.Pad(PadButton.Y);
        Assert.Equal(InputSource.Parse("pad:Y"), Bindings.PadOf(desk.Map.Config, Bindings.Find("Boost")!));
        desk.Click("InvertY");
        desk.Click("Key SteerLeft");
        desk.Key(Key.J);

        // The switch is flipped first and its value read afterwards, so the reset is tested
        // against a choice the player made.
        desk.Click("Sound");
        int sound = desk.Engine.Preferences.GetInt(PrefKeys.PauseAudio);

        desk.Click("Reset");

        // The reset keeps the sound switch the game shares, and says so.
        Assert.Equal(sound, desk.Engine.Preferences.GetInt(PrefKeys.PauseAudio));
        Assert.Contains(sound == 1 ? "SOUND: ON AS BEFORE" : "SOUND: OFF AS BEFORE", Message(desk), StringComparison.Ordinal);
        Assert.Equal(InputSource.Parse("pad:A"), Bindings.PadOf(desk.Map.Config, Bindings.Find("Boost")!));
        Assert.Equal(Key.A, KeyOf(desk, "SteerLeft"));
        Assert.False(desk.Map.Tilt.Invert);
        // A reset removes the stored overrides rather than saving the defaults over them, so no
        // key with the settings prefix may remain.
        Assert.DoesNotContain(desk.Engine.Preferences.Values.Keys, k => k.StartsWith(PlayerSettings.KeyPrefix, StringComparison.Ordinal) || k == PlayerSettings.InvertY);
    }
}
