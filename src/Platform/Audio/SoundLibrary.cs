namespace Tiltstrike.Platform.Audio;

/// <summary>
/// The clips the game can play by name. The game's effects are synthesised on first use, so the game has
/// sound without shipping recordings; more clips can be added under names of their own.
/// </summary>
public sealed class SoundLibrary
{
    public const string Laser = "laser";
    public const string Heavy = "heavy";
    public const string Explosion = "explosion";
    public const string Impact = "impact";
    public const string Click = "click";
    public const string Alarm = "alarm";
    public const string Hit = "hit";
    public const string Kill = "kill";

    /// <summary>Samples per second of the synthesised clips.</summary>
    public const int SampleRate = 44_100;

    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    /// <summary>The clip of that name, synthesising a built-in effect the first time; null when there is none.</summary>
    public SoundClip? Find(string name)
    {
        if (_clips.TryGetValue(name, out SoundClip? clip))
        {
            return clip;
        }
        float[]? samples = SoundSynth.Make(name, SampleRate);
        if (samples is null)
        {
            return null;
        }
        clip = new SoundClip(name, SampleRate, samples);
        _clips[name] = clip;
        return clip;
    }

    /// <summary>True the first time a missing name is noted, so the log says it once.</summary>
    internal bool NoteMissing(string name) => _missing.Add(name);
}
