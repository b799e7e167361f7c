using System.Diagnostics;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>
/// Finds a sans-serif TrueType font on this machine: the usual places on Linux, macOS and Windows first,
/// and only where none of them exists fontconfig's choice (fc-match), since starting a program for it
/// costs the game's start time. TILTSTRIKE_FONT names a file to use instead, or "none" to use the game's
/// own stroke font.
/// </summary>
internal static class FontFinder
{
    private static readonly string[] s_regular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private static readonly string[] s_bold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    /// <summary>A font file, or null when the stroke font should be used.</summary>
    public static string? Find(bool bold)
    {
        string? forced = Environment.GetEnvironmentVariable("TILTSTRIKE_FONT");
        if (!string.IsNullOrEmpty(forced))
        {
            return forced == "none" || !File.Exists(forced) ? null : forced;
        }
        if ((bold ? s_bold : s_regular).FirstOrDefault(File.Exists) is { } known)
        {
            return known;
        }
        string? matched = AskFontconfig(bold ? "sans-serif:bold" : "sans-serif");
        return matched is not null && IsTrueType(matched) && File.Exists(matched) ? matched : null;
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            string output = process.StandardOutput.ReadToEnd().Trim();
            return process.WaitForExit(3000) && process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
