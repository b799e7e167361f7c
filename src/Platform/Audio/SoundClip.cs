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

    /// <summary>Volume of a playing voice changed.</summary>
    void Update(SoundVoice voice);
}

/// <summary>
/// One playing sound as the board holds it, handed out as a copy. Volume is 0 to 1 after the source's and
/// the master volume; <see cref="Id"/> is never given to another voice.
/// </summary>
public readonly record struct SoundVoice(int Id, VoiceHandle Handle, SoundClip Clip, float Volume, float Pitch, bool Loop, double StartedAt)
{
    /// <summary>Real time at which the voice falls silent; never for a loop.</summary>
    public double EndsAt => Loop ? double.PositiveInfinity : StartedAt + Clip.Duration / Math.Max(0.01f, Pitch);
}
