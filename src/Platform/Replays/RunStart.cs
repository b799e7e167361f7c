using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// What a recorded run began from: the game's version, the scene, the session's seed and the random
/// source's state as the scene loaded, whether the built-in pilot flew, the clock, the preferences, and the input model's states.
/// </summary>
public sealed record RunStart(
    string GameVersion,
    string Scene,
    int Seed,
    int[] RandomState,
    bool Autopilot,
    ClockState Clock,
    IReadOnlyDictionary<string, object> Preferences,
    byte[] Input);
