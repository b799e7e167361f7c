using Tiltstrike.Platform.Audio;

namespace Tiltstrike.Platform.Packages.Haptics;

/// <summary>The sound switch: the integer preference shared with the options menu; exactly 1 turns game sounds on.</summary>
public static class SoundSwitch
{
    public const string Key = "GameName.PauseAudio";

    /// <summary>The stored switch value; absent reads 0 (sounds off).</summary>
    public static int Read(Engine engine) => engine.Preferences.GetInt(Key);

    /// <summary>Enables every audio source on an active object of the loaded scenes when <paramref name="value"/> is exactly 1, else disables them.</summary>
    public static void Apply(Engine engine, int value)
    {
        var sources = new List<AudioSource>();
        engine.Scenes.FindAllComponents(sources);
        foreach (AudioSource source in sources)
        {
            source.Enabled = value == 1;
        }
    }
}
