using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tiltstrike.Platform.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the graphics driver without waiting for it (glFlush). A software
/// rasteriser then fills those pixels on its own threads while the main thread prepares the rest of the
/// frame, instead of doing it all when the frame is presented; a graphics card merely gets its work sooner.
/// Where the GL library cannot be found it does nothing, and everything is drawn at the frame's end as before.
/// </summary>
internal sealed unsafe class DriverFlush
{
    private readonly delegate* unmanaged<void> _flush;

    private DriverFlush(delegate* unmanaged<void> flush) => _flush = flush;

    /// <summary>Looks the driver's flush up; any thread (the lookup loads the GL library if the window has not yet).</summary>
    public static DriverFlush Find()
    {
        foreach (string library in Libraries())
        {
            if (NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, "glFlush", out IntPtr flush))
            {
                return new DriverFlush((delegate* unmanaged<void>)flush);
            }
        }
        return new DriverFlush(null);
    }

    /// <summary>Sends raylib's batched vertices, then lets the driver start on everything so far; on the drawing thread.</summary>
    public void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (_flush is not null)
        {
            _flush();
        }
    }

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0"];
}
