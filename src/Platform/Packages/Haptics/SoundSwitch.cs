namespace Tiltstrike.Platform.Packages.Haptics;

/// <summary>
/// Implemented by components that make sound, so the sound switch can reach them. Every component already
/// has <c>Enabled</c>; implementing this marks it as a sound source.
/// </summary>
public interface ISoundSource
{
    bool Enabled { get; set; }
}

/// <summary>The sound switch: the integer preference shared with the options menu; exactly 1 turns game sounds on.</summary>
public static class SoundSwitch
{
    public const string Key = "GameName.PauseAudio";

    /// <summary>The stored switch value; absent reads 0 (sounds off).</summary>
    public static int Read(Engine engine) => engine.Preferences.GetInt(Key);

    /// <summary>Enables every sound source on an active object of the loaded scenes when <paramref name="value"/> is exactly 1, else disables them.</summary>
    public static void Apply(Engine engine, int value)
    {
        var sources = new List<ISoundSource>();
        engine.Scenes.FindAllComponents(sources);
        foreach (ISoundSource source in sources)
        {
            source.Enabled = value == 1;
        }
    }
}
