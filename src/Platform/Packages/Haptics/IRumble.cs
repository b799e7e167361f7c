namespace Tiltstrike.Platform.Packages.Haptics;

/// <summary>
/// The rumble motors of a gamepad, as a backend offers them through <see cref="Engine.SetService{T}"/>.
/// Without one (headless runs, no gamepad) haptics play nowhere.
/// </summary>
public interface IRumble
{
    /// <summary>True while a gamepad that can rumble is connected.</summary>
    bool IsPresent { get; }

    /// <summary>Runs the motors at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/> of real time.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>One buzz of a haptic pattern: when it starts (seconds of real time after the pattern), how strong, how long.</summary>
public struct RumblePulse
{
    public float at;
    public float strength;
    public float seconds;

    public RumblePulse(float at, float strength, float seconds)
    {
        this.at = at;
        this.strength = strength;
        this.seconds = seconds;
    }
}
