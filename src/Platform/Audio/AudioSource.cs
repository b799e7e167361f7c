using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Audio;

/// <summary>
/// A sound emitter on an object. <see cref="Play"/> starts its clip (stopping the last one it started);
/// <see cref="PlayOnce"/> starts a sound that overlaps whatever else plays. A disabled source plays
/// nothing and falls silent.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Name of the clip: a synthesised effect (see <see cref="SoundLibrary"/>).</summary>
    public string? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    public float pitch = 1f;

    public bool loop;

    public bool playOnStart;

    private VoiceHandle _voice;
    private float _playingVolume;

    public bool IsPlaying => Engine.SoundBoard.IsPlaying(_voice);

    public void Play()
    {
        if (!IsActiveAndEnabled || clip is null)
        {
            return;
        }
        Stop();
        SoundBoard board = Engine.SoundBoard;
        _voice = board.Play(clip, volume * board.EffectsVolume, pitch, loop);
        _playingVolume = volume;
    }

    public void Stop()
    {
        if (!_voice.IsNone)
        {
            Engine.SoundBoard.Stop(_voice);
            _voice = default;
        }
    }

    /// <summary>Plays <paramref name="sound"/> once, over whatever else plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOnce(string sound, float volumeScale = 1f)
    {
        if (IsActiveAndEnabled)
        {
            SoundBoard board = Engine.SoundBoard;
            board.PlayOnce(sound, volume * volumeScale * board.EffectsVolume);
        }
    }

    protected internal override void OnStart()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        // Follow volume changes made while the clip plays (fades).
        if (!_voice.IsNone && _playingVolume != volume)
        {
            _playingVolume = volume;
            SoundBoard board = Engine.SoundBoard;
            board.SetVolume(_voice, volume * board.EffectsVolume);
        }
    }

    protected internal override void OnDisabled() => Stop();
}
