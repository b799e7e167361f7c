namespace Tiltstrike.Platform.Timing;

/// <summary>What a routine waits for before it resumes. Yielding null waits for the next frame.</summary>
public abstract class Delay
{
    private protected Delay()
    {
    }

    /// <summary>Resume on the next frame.</summary>
    public static Delay? NextFrame => null;

    /// <summary>Resume once this many seconds of scaled time have passed; frozen while the time scale is 0.</summary>
    public static Delay Seconds(float seconds) => new ScaledSeconds(seconds);

    /// <summary>Resume once this many seconds of real time have passed, frozen game or not.</summary>
    public static Delay RealSeconds(float seconds) => new RealSecondsDelay(seconds);

    /// <summary>Resume on the first frame in which the condition holds.</summary>
    public static Delay Until(Func<bool> condition) => new UntilDelay(condition);

    internal sealed class ScaledSeconds(float seconds) : Delay
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class RealSecondsDelay(float seconds) : Delay
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class UntilDelay(Func<bool> condition) : Delay
    {
        public Func<bool> Condition { get; } = condition;
    }
}
