/*
 * Checks that the stored sound setting reaches the scene's audio sources, both when HapticFeedback
 * starts and when SoundSwitch.Apply is called directly. The first test stores a value, builds the
 * sources, then attaches HapticFeedback and runs the frame in which it applies the setting. The
 * second calls Apply repeatedly and measures its allocations.
 */
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Packages.Haptics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Packages;

public sealed class SoundSwitchTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { AssetsFolder = NoAssets.Folder });

    public SoundSwitchTests() => _engine.Scenes.CreateEmpty("T");

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Of these values just 1 turns the sounds on. A missing value acts as 0, and 2 leaves them
    /// off.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Haptics_starting_on_the_ship_switch_every_live_sound_source_by_the_stored_value(int? stored, bool soundsOn)
    {
        if (stored is { } value)
        {
            _engine.Preferences.SetInt(SoundSwitch.Key, value);
        }
        AudioSource engineHum = _engine.Scenes.CreateObject("Hum").Attach<AudioSource>();
        // Starts the source in the opposite state, so the switch has to change it in each row.
        engineHum.Enabled = !soundsOn;
        SceneObject parked = _engine.Scenes.CreateObject("Parked");
        AudioSource parkedSpeaker = _engine.Scenes.CreateObject("Radio", parked.Transform).Attach<AudioSource>();
        // The radio's parent is inactive, so the radio is not live and must keep its enabled state
        // even in the rows that turn sounds off.
        parked.Active = false;

        _engine.Scenes.CreateObject("StarFighter").Attach<HapticFeedback>();
        _engine.RunFrame(0.02f);

        Assert.Equal(soundsOn, engineHum.Enabled);
        Assert.True(parkedSpeaker.Enabled);
        Assert.True(_engine.Log.Contains($"GameName.PauseAudio = {stored ?? 0}"));
    }

    [Fact]
    public void Switching_the_sounds_again_allocates_nothing_and_still_reaches_every_source()
    {
        var sources = new List<AudioSource>();
        for (int i = 0; i < 12; i++)
        {
            sources.Add(_engine.Scenes.CreateObject($"Speaker {i}").Attach<AudioSource>());
        }
        // Both directions run once before the measurement, so that one-time costs of the first
        // calls are not counted.
        SoundSwitch.Apply(_engine, 0);
        SoundSwitch.Apply(_engine, 1);

        long bytes = ThreadAllocations.Count(() =>
        {
            SoundSwitch.Apply(_engine, 0);
            SoundSwitch.Apply(_engine, 1);
            SoundSwitch.Apply(_engine, 0);
        });

        Assert.Equal(0, bytes);
        // The last measured call applied 0, so each of the twelve sources must end up disabled.
        Assert.All(sources, source => Assert.False(source.Enabled));
    }
}
