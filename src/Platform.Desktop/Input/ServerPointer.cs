using System.Numerics;
using System.Runtime.InteropServices;

namespace Tiltstrike.Platform.Desktop.Input;

/// <summary>
/// The pointer as the X server has it, on a connection of our own: where it is, whether raw motion came
/// since the last look, and a way to move it. Absent where there is no X server with XInput 2 to ask (the
/// window library then follows plain pointer motion itself).
/// </summary>
internal sealed unsafe partial class ServerPointer : IDisposable
{
    private const int RawMotion = 17;

    // Offsets of the valuator mask's length and the mask in XI2's raw event.
    private const int RawMaskLength = 64;
    private const int RawMask = 72;

    private readonly RawEventConnection _server;

    private ServerPointer(RawEventConnection server)
    {
        _server = server;
    }

    /// <summary>Asks the display the window is on; null where that is not an X server with XInput 2.</summary>
    public static ServerPointer? TryOpen() =>
        RawEventConnection.TryOpen(0, [RawMotion]) is { } server ? new ServerPointer(server) : null;

    /// <summary>Where the pointer is on the screen, and whether raw motion of it came since the last look.</summary>
    public (Vector2 Position, bool RawMotion) Look()
    {
        XQueryPointer(_server.Display, _server.Root, out _, out _, out int x, out int y, out _, out _, out _);
        // The answer comes after every event the server sent before it: the raw motion up to this position.
        return (new Vector2(x, y), TakeRawMotion());
    }

    /// <summary>Lets the raw motion that came meanwhile go, for frames that do not look.</summary>
    public void Skip() => TakeRawMotion();

    /// <summary>Moves the pointer by <paramref name="offset"/> pixels from wherever it is now.</summary>
    public void MoveBy(Vector2 offset)
    {
        XWarpPointer(_server.Display, 0, 0, 0, 0, 0, 0, (int)MathF.Round(offset.X), (int)MathF.Round(offset.Y));
        _server.Flush();
    }

    public void Dispose() => _server.Dispose();

    private bool TakeRawMotion()
    {
        bool moved = false;
        byte* e = stackalloc byte[RawEventConnection.EventSize];
        while (_server.TryNext(e, out int type, out byte* raw))
        {
            // Valuators 0 and 1 are the pointer's x and y; a wheel turn is raw motion of others.
            moved |= type == RawMotion && *(int*)(raw + RawMaskLength) > 0 && ((*(byte**)(raw + RawMask))[0] & 3) != 0;
            _server.Release(e);
        }
        return moved;
    }

    [LibraryImport(RawEventConnection.X11)]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint buttons);

    [LibraryImport(RawEventConnection.X11)]
    private static partial void XWarpPointer(IntPtr display, nuint source, nuint destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);
}
