namespace Tiltstrike.Platform.Audio;

/// <summary>
/// Every sound the game is playing, kept whether or not anyone hears it: with no audio device (tests, CI)
/// the voices start, overlap and end on the clock just the same, in silence. Voices live in a fixed set of
/// slots, so starting one allocates nothing; callers hold a <see cref="VoiceHandle"/>, which a later voice
/// in the same slot does not answer to.
/// </summary>
public sealed class SoundBoard
{
    /// <summary>Most voices at once; the oldest one-shot makes room for a new one.</summary>
    public const int MaxVoices = 48;

    private readonly Engine _engine;
    // In the order they started, so the oldest one-shot is the first that is not a loop.
    private readonly List<SoundVoice> _voices = new(MaxVoices);
    private readonly int[] _generations = new int[MaxVoices];
    private readonly bool[] _inUse = new bool[MaxVoices];
    private int _nextId = 1;
    private float _master = 1f;
    private float _effects = 1f;

    internal SoundBoard(Engine engine) => _engine = engine;

    public SoundLibrary Library { get; } = new();

    /// <summary>The device that plays the voices; null plays nothing.</summary>
    public ISoundOutput? Output { get; set; }

    /// <summary>Multiplies every voice's volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _master;
    }

    /// <summary>Multiplies the sounds of the game world (sources on objects: guns, engines, blasts), 0 to 1; menu clicks keep the master volume.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _effects;
    }

    /// <summary>Voices started since the engine began.</summary>
    public long Started { get; private set; }

    /// <summary>The voices still sounding now.</summary>
    public IReadOnlyList<SoundVoice> Playing
    {
        get
        {
            Prune();
            return _voices;
        }
    }

    /// <summary>Starts a clip; no voice when the clip is unknown (logged once per name) or every voice is a loop.</summary>
    public VoiceHandle Play(string clipName, float volume, float pitch = 1f, bool loop = false)
    {
        SoundClip? clip = Library.Find(clipName);
        if (clip is null)
        {
            if (Library.NoteMissing(clipName))
            {
                _engine.Log.Warning($"No sound named \"{clipName}\"");
            }
            return default;
        }
        Prune();
        if (_voices.Count >= MaxVoices)
        {
            int oldest = OldestOneShot();
            if (oldest < 0)
            {
                return default;
            }
            StopAt(oldest);
        }
        int slot = Array.IndexOf(_inUse, false);
        _inUse[slot] = true;
        var handle = new VoiceHandle(slot, ++_generations[slot]);
        var voice = new SoundVoice(_nextId++, handle, clip, Level(volume), Math.Clamp(pitch, 0.1f, 4f), loop, _engine.Clock.RealTimePrecise);
        _voices.Add(voice);
        Started++;
        Output?.Start(voice);
        return handle;
    }

    /// <summary>A sound that plays to its end on its own, over whatever else is playing.</summary>
    public VoiceHandle PlayOnce(string clipName, float volume = 1f) => Play(clipName, volume);

    public void Stop(VoiceHandle voice)
    {
        int index = IndexOf(voice);
        if (index >= 0)
        {
            StopAt(index);
        }
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        int index = IndexOf(voice);
        if (index >= 0)
        {
            SoundVoice changed = _voices[index] with { Volume = Level(volume) };
            _voices[index] = changed;
            Output?.Update(changed);
        }
    }

    /// <summary>True while the voice <paramref name="voice"/> was given for still sounds; never for a later voice in its slot.</summary>
    public bool IsPlaying(VoiceHandle voice)
    {
        Prune();
        return IndexOf(voice) >= 0;
    }

    private float Level(float volume) => Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f) * _master;

    private int IndexOf(VoiceHandle voice)
    {
        if (voice.IsNone || !_inUse[voice.Slot] || _generations[voice.Slot] != voice.Generation)
        {
            return -1;
        }
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Handle == voice)
            {
                return i;
            }
        }
        return -1;
    }

    private int OldestOneShot()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (!_voices[i].Loop)
            {
                return i;
            }
        }
        return -1;
    }

    private void StopAt(int index)
    {
        SoundVoice voice = _voices[index];
        Release(index);
        Output?.Silence(voice);
    }

    private void Release(int index)
    {
        _inUse[_voices[index].Handle.Slot] = false;
        _voices.RemoveAt(index);
    }

    private void Prune()
    {
        // A loop, not a predicate: a predicate over the time would be a closure made on every sound.
        double now = _engine.Clock.RealTimePrecise;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].EndsAt <= now)
            {
                Release(i);
            }
        }
    }
}
