namespace Tiltstrike.Platform.Hosting;

/// <summary>How one run of the game is set up, from the command line.</summary>
public sealed record RunSettings
{
    /// <summary>Scene to start from; null starts at build index 0 (the title).</summary>
    public string? Scene { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many seconds of game time (unscaled); null runs until quit.</summary>
    public double? Seconds { get; init; }

    public string? DataFolder { get; init; }

    public bool Offline { get; init; }

    public bool Report { get; init; }

    public string? Screenshot { get; init; }

    public bool Windowed { get; init; }

    public bool Fullscreen { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>A script file that plays the run through the input model; the run ends with its last step.</summary>
    public string? Script { get; init; }

    /// <summary>A recording to play back; the run ends with its last frame.</summary>
    public string? Replay { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>How adverts end, over the settings file's choice; null keeps the file's.</summary>
    public Packages.Ads.AdOutcome? Ads { get; init; }

    /// <summary>Frames per second of a headless run; each frame advances the clock by its inverse.</summary>
    public int HeadlessFrameRate { get; init; } = 60;
}
