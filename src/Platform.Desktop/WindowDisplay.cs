namespace Tiltstrike.Platform.Desktop;

/// <summary>The window's full screen, size and vertical sync, as the settings menu changes them.</summary>
internal sealed class WindowDisplay(DesktopWindow window, bool fixedByCommandLine) : IDisplayOptions
{
    public IReadOnlyList<(int Width, int Height)> WindowSizes { get; } = window.FittingSizes();

    public bool FixedByCommandLine => fixedByCommandLine;

    public void Apply(bool fullscreen, int sizeIndex, bool vsync) =>
        window.Set(fullscreen, WindowSizes[Math.Clamp(sizeIndex, 0, WindowSizes.Count - 1)], vsync);
}
