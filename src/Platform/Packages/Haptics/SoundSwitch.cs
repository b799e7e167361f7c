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
        // The engine keeps the list between calls, so a level that switches its sounds in play allocates nothing.
        HeldSources held = engine.GetOrAddService(static _ => new HeldSources());
        List<AudioSource> sources = held.Take();
        engine.Scenes.FindAllComponents(sources);
        foreach (AudioSource source in sources)
        {
            source.Enabled = value == 1;
        }
        held.Return(sources);
    }

    private sealed class HeldSources
    {
        private List<AudioSource>? _list = [];

        /// <summary>The kept list, or a new one while the kept one is in use (a switch set off by a switch).</summary>
        public List<AudioSource> Take()
        {
            List<AudioSource> list = _list ?? [];
            _list = null;
            return list;
        }

        public void Return(List<AudioSource> list)
        {
            // Emptied, so it holds on to no component of a scene that has gone.
            list.Clear();
            _list = list;
        }
    }
}
