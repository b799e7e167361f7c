namespace Tiltstrike.Platform.Audio;

/// <summary>
/// Every sound the game is playing, kept whether or not anyone hears it: with no audio device (tests, CI)
/// the voices start, overlap and end on the clock just the same, in silence.
/// </summary>
public sealed class SoundBoard
{
    /// <summary>Most voices at once; the oldest one-shot makes room for a new one.</summary>
    public const int MaxVoices = 48;

    private readonly Engine _engine;
    private readonly List<SoundVoice> _voices = [];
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

    /// <summary>Starts a clip; null when the clip is unknown (logged once per name).</summary>
    public SoundVoice? Play(string clipName, float volume, float pitch = 1f, bool loop = false)
    {
        SoundClip? clip = Library.Find(clipName);
        if (clip is null)
        {
            if (Library.NoteMissing(clipName))
            {
                _engine.Log.Warning($"No sound named \"{clipName}\"");
            }
            return null;
        }
        Prune();
        if (_voices.Count >= MaxVoices)
        {
            int oldest = _voices.FindIndex(static v => !v.Loop);
            if (oldest < 0)
            {
                return null;
            }
            Stop(_voices[oldest]);
        }
        float level = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f) * _master;
        var voice = new SoundVoice(_nextId++, clip, level, Math.Clamp(pitch, 0.1f, 4f), loop, _engine.Clock.RealTimePrecise);
        _voices.Add(voice);
        Started++;
        Output?.Start(voice);
        return voice;
    }

    /// <summary>A sound that plays to its end on its own, over whatever else is playing.</summary>
    public SoundVoice? PlayOnce(string clipName, float volume = 1f) => Play(clipName, volume);

    public void Stop(SoundVoice voice)
    {
        if (_voices.Remove(voice))
        {
            Output?.Silence(voice);
        }
    }

    public void SetVolume(SoundVoice voice, float volume)
    {
        voice.Volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f) * _master;
        if (_voices.Contains(voice))
        {
            Output?.Update(voice);
        }
    }

    public bool IsPlaying(SoundVoice? voice)
    {
        if (voice is null)
        {
            return false;
        }
        Prune();
        return _voices.Contains(voice);
    }

    private void Prune()
    {
        // A loop, not a predicate: a predicate over the time would be a closure made on every sound.
        double now = _engine.Clock.RealTimePrecise;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].EndsAt <= now)
            {
                _voices.RemoveAt(i);
            }
        }
    }
}
