/*
 * Turns the sound board's voices into raylib sounds. Start picks a free copy of the voice's clip,
 * uploading the clip on first use, and records which copy the voice plays on; Silence and Update
 * find that copy again by voice id. Tick keeps the record in step with the board, which alone
 * decides when a voice is over. The audio device must be open before the first Start and stay open
 * until Dispose has run.
 */
using Raylib_cs;
using Tiltstrike.Platform.Audio;

namespace Tiltstrike.Platform.Desktop.Audio;

/// <summary>
/// Plays the sound board's voices on the audio device. Each clip is uploaded once, with a few aliases
/// that share its samples, so the same sound can overlap itself (rapid fire, chains of explosions).
/// </summary>
internal sealed class DeviceSoundOutput : ISoundOutput, IDisposable
{
    private const int AliasesPerClip = 8;

    /// <summary>
    /// Keyed by clip name, so clips of the same name share the first one's upload. Slot 0 owns the
    /// samples; the others borrow them.
    /// </summary>
    private readonly Dictionary<string, Sound[]> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _nextAlias = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (SoundVoice Voice, Sound Sound)> _voices = [];
    private readonly List<int> _ended = [];

    public void Start(SoundVoice voice)
    {
        Sound[] aliases = Aliases(voice.Clip);
        Sound chosen = aliases.FirstOrDefault(s => !Raylib.IsSoundPlaying(s));
        // With every copy busy, FirstOrDefault gives a zeroed Sound, which is not valid. Copies
        // are then reused in turn: counts 0 to 7 take slots 0 to 7, and 8 % 8 takes slot 0 again.
        if (!Raylib.IsSoundValid(chosen))
        {
            int next = _nextAlias.GetValueOrDefault(voice.Clip.Name);
            chosen = aliases[next % aliases.Length];
            _nextAlias[voice.Clip.Name] = next + 1;
        }
        Raylib.SetSoundVolume(chosen, voice.Volume);
        Raylib.SetSoundPitch(chosen, voice.Pitch);
        Raylib.PlaySound(chosen);
        _voices[voice.Id] = (voice, chosen);
    }

    public void Silence(SoundVoice voice)
    {
        if (_voices.Remove(voice.Id, out (SoundVoice, Sound Sound) playing))
        {
            Raylib.StopSound(playing.Sound);
        }
    }

    public void Update(SoundVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out (SoundVoice, Sound Sound) playing))
        {
            Raylib.SetSoundVolume(playing.Sound, voice.Volume);
        }
    }

    /// <summary>Once per frame: loops start again, finished voices are forgotten.</summary>
    public void Tick(SoundBoard board)
    {
        foreach ((int id, (SoundVoice voice, Sound sound)) in _voices)
        {
            if (!board.IsPlaying(voice.Handle))
            {
                // Removed after the loop, so the dictionary does not change while it is
                // enumerated.
                _ended.Add(id);
            }
            else if (voice.Loop && !Raylib.IsSoundPlaying(sound))
            {
                Raylib.PlaySound(sound);
            }
        }
        foreach (int id in _ended)
        {
            _voices.Remove(id);
        }
        _ended.Clear();
    }

    private unsafe Sound[] Aliases(SoundClip clip)
    {
        if (_clips.TryGetValue(clip.Name, out Sound[]? known))
        {
            return known;
        }
        int count = clip.Samples.Length;
        // Raylib's own allocator, because UnloadWave frees this buffer.
        short* pcm = (short*)Raylib.MemAlloc((uint)(count * sizeof(short)));
        for (int i = 0; i < count; i++)
        {
            // Clamped first, since a sample beyond 1 would not fit a short; 0.5 becomes 16383.
            pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }
        var wave = new Wave { SampleCount = (uint)count, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        Sound main = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var aliases = new Sound[AliasesPerClip];
        aliases[0] = main;
        for (int i = 1; i < aliases.Length; i++)
        {
            aliases[i] = Raylib.LoadSoundAlias(main);
        }
        _clips[clip.Name] = aliases;
        return aliases;
    }

    public void Dispose()
    {
        // Aliases go before the sound whose samples they share.
        foreach (Sound[] aliases in _clips.Values)
        {
            for (int i = 1; i < aliases.Length; i++)
            {
                Raylib.UnloadSoundAlias(aliases[i]);
            }
            Raylib.UnloadSound(aliases[0]);
        }
        _clips.Clear();
        _voices.Clear();
    }
}
