namespace Tiltstrike.Platform;

/// <summary>What a window lets the settings menu change: full screen, its size and vertical sync.</summary>
public interface IDisplayOptions
{
    /// <summary>The window sizes offered, in pixels, smallest first; all fit the monitor.</summary>
    IReadOnlyList<(int Width, int Height)> WindowSizes { get; }

    /// <summary>A size chosen on the command line (--windowed or --fullscreen) wins over the saved one for this run.</summary>
    bool FixedByCommandLine { get; }

    void Apply(bool fullscreen, int sizeIndex, bool vsync);
}
