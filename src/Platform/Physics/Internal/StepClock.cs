namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>The physics step in progress, shared by the parts of the world that stamp or scale by it.</summary>
internal sealed class StepClock
{
    /// <summary>Steps begun so far; pairs seen in this step carry this number.</summary>
    public int Number { get; private set; }

    /// <summary>Length of the current (or last) step in seconds.</summary>
    public float Seconds { get; private set; } = 0.02f;

    public void Begin(float seconds)
    {
        Number++;
        Seconds = seconds;
    }
}
