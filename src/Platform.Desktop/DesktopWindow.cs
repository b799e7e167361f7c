using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tiltstrike.Platform.Desktop;

/// <summary>The native window and its GL context: opening, size, fullscreen toggle and closing.</summary>
public sealed class DesktopWindow : IDisposable
{
    private DesktopWindow()
    {
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Opens the window; null with <paramref name="problem"/> when no display can be opened.</summary>
    public static unsafe DesktopWindow? Open(DesktopSettings settings, out string? problem)
    {
        problem = DisplayProbe.Problem();
        if (problem is not null)
        {
            return null;
        }
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        // Its chatter is dropped anyway; filtered here, it is not formatted and handed over line by line first.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (settings.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (settings.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width > 0 ? settings.Width : 1280, settings.Height > 0 ? settings.Height : 720, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            problem = "no window could be opened (is there a display? DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")";
            return null;
        }
        // Escape belongs to the game (the back key, the pointer lock), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var window = new DesktopWindow();
        if (settings.Width <= 0 && !settings.Fullscreen)
        {
            window.FitMonitor();
        }
        if (settings.Fullscreen)
        {
            window.ToggleFullscreen();
        }
        return window;
    }

    /// <summary>Between a borderless window over the whole monitor and a normal window.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The usual 16:9 sizes that fit the monitor, smallest first (always at least the smallest).</summary>
    public IReadOnlyList<(int Width, int Height)> FittingSizes()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetMonitorWidth(monitor);
        int height = Raylib.GetMonitorHeight(monitor);
        (int, int)[] sizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];
        List<(int, int)> fitting = [.. sizes.Where(s => s.Item1 <= width && s.Item2 <= height)];
        return fitting.Count > 0 ? fitting : [sizes[0]];
    }

    /// <summary>Full screen or a centred window of the given size, and vertical sync on or off.</summary>
    public void Set(bool fullscreen, (int Width, int Height) size, bool vsync)
    {
        if (vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (IsFullscreen && !fullscreen)
        {
            ToggleFullscreen();
        }
        if (!fullscreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(size.Width, size.Height);
            Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - size.Width) / 2), Math.Max(0, (Raylib.GetMonitorHeight(monitor) - size.Height) / 2));
        }
        else if (!IsFullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>A larger window on a large monitor, centred; the usual 1280 x 720 otherwise.</summary>
    private void FitMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetMonitorWidth(monitor);
        int height = Raylib.GetMonitorHeight(monitor);
        if (width >= 1920 && height >= 1080)
        {
            int w = width * 3 / 4;
            int h = w * 9 / 16;
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((width - w) / 2, (height - h) / 2);
        }
    }

    public void Dispose() => Raylib.CloseWindow();

    /// <summary>Raylib's warnings and errors go to standard error; its chatter is dropped, and standard output stays for reports.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        if (level >= (int)TraceLogLevel.Warning)
        {
            Console.Error.WriteLine("raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)));
        }
    }
}
