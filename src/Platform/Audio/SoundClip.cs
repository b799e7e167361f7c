namespace Tiltstrike.Platform.Audio;

/// <summary>A sound as mono samples from -1 to 1 at <see cref="SampleRate"/> samples per second.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public float[] Samples { get; }

    /// <summary>Seconds the clip lasts at normal pitch.</summary>
    public double Duration => SampleRate > 0 ? (double)Samples.Length / SampleRate : 0d;
}

/// <summary>Where voices are heard: an audio device, or nothing at all.</summary>
public interface ISoundOutput
{
    /// <summary>Starts a voice; the output may drop it when it has no room.</summary>
    void Start(SoundVoice voice);

    /// <summary>Ends a voice at once.</summary>
    void Silence(SoundVoice voice);

    /// <summary>Volume or pitch of a playing voice changed.</summary>
    void Update(SoundVoice voice);
}

/// <summary>One playing sound. Volume is 0 to 1 after the source's and the master volume.</summary>
public sealed class SoundVoice
{
    internal SoundVoice(int id, SoundClip clip, float volume, float pitch, bool loop, double startedAt)
    {
        Id = id;
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        StartedAt = startedAt;
    }

    public int Id { get; }

    public SoundClip Clip { get; }

    public float Volume { get; internal set; }

    public float Pitch { get; }

    public bool Loop { get; }

    /// <summary>Real time, seconds since the engine started.</summary>
    public double StartedAt { get; }

    /// <summary>Real time at which the voice falls silent; never for a loop.</summary>
    public double EndsAt => Loop ? double.PositiveInfinity : StartedAt + Clip.Duration / Math.Max(0.01f, Pitch);
}
