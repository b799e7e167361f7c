namespace Tiltstrike.Platform.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library tries: without a display it does
/// not fail cleanly but crashes the process.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can open, or null when a display looks reachable (always null off Linux).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            return "there is no display (DISPLAY and WAYLAND_DISPLAY are unset)";
        }
        // A local X display ":N" listens on a socket of that number; a remote one cannot be checked here.
        if (string.IsNullOrEmpty(wayland) && x11 is [':', ..] && DisplayNumber(x11) is { } number
            && !File.Exists("/tmp/.X11-unix/X" + number))
        {
            return $"the display {x11} is not running";
        }
        return null;
    }

    /// <summary>
    /// The N of ":N" or ":N.S" without leading zeros, or null. Read digit by digit: parsing a number loads the
    /// globalisation library, which costs the window milliseconds when this is asked just before it opens.
    /// </summary>
    private static string? DisplayNumber(string display)
    {
        ReadOnlySpan<char> digits = display.AsSpan(1);
        int end = digits.IndexOf('.');
        digits = end < 0 ? digits : digits[..end];
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9'))
        {
            return null;
        }
        ReadOnlySpan<char> significant = digits.TrimStart('0');
        return significant.IsEmpty ? "0" : significant.ToString();
    }
}
