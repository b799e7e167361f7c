namespace Tiltstrike.Platform.Audio;

/// <summary>
/// What <see cref="SoundBoard.Play"/> gives back: the voice's slot on the board and that slot's generation
/// when the voice started. Once the voice ends its slot carries later voices under new generations, so a
/// kept handle then stops, changes and reports nothing. The default handle is no voice.
/// </summary>
public readonly record struct VoiceHandle
{
    internal VoiceHandle(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    internal int Slot { get; }

    /// <summary>Counts from 1, so the default handle matches no voice.</summary>
    internal int Generation { get; }

    public bool IsNone => Generation == 0;
}
