namespace Tiltstrike.Platform.Desktop;

/// <summary>How the window opens and when it takes pictures.</summary>
public sealed record DesktopSettings
{
    public string Title { get; init; } = "Tiltstrike";

    /// <summary>Window size in pixels; 0 picks one that suits the monitor.</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Start as a borderless window covering the monitor.</summary>
    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>The command line chose full screen or a window: saved display settings wait for another run.</summary>
    public bool DisplayFromCommandLine { get; init; }

    /// <summary>Four-times multisampling, where the display offers it.</summary>
    public bool Multisample { get; init; } = true;

    /// <summary>Where the last frame is written as a PNG when the run ends; null for nowhere.</summary>
    public string? ScreenshotAtExit { get; init; }

    /// <summary>Folder for screenshots taken with F12.</summary>
    public required string ScreenshotFolder { get; init; }

    /// <summary>True while drawing the run's last frame (so <see cref="ScreenshotAtExit"/> captures it).</summary>
    public Func<bool> IsLastFrame { get; init; } = static () => false;
}
