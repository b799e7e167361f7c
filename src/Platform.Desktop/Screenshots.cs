using Raylib_cs;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Desktop;

/// <summary>Writes what has been drawn this frame to a PNG; call after drawing and before the frame is shown.</summary>
internal static class Screenshots
{
    public static bool Save(string path, Log log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Raylib batches 2D drawing until the frame ends; what is still queued would be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (written)
            {
                log.Info($"Screenshot written to {full}");
            }
            else
            {
                log.Error($"Screenshot could not be written to {full}");
            }
            return written;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"Screenshot could not be written to {path}: {error.Message}");
            return false;
        }
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken now.</summary>
    public static string NextIn(string folder) =>
        Path.Combine(folder, "screenshots", $"tiltstrike-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
