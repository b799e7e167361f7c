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
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawMotion = 17;
    private const int AllMasterDevices = 1;
    private const int MaskBytes = 4;

    // Offsets into the 64-bit layouts of Xlib's event union, its generic-event cookie and XI2's raw event.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawMaskLength = 64;
    private const int RawMask = 72;

    private readonly IntPtr _display;
    private readonly nuint _root;
    private readonly int _opcode;

    private ServerPointer(IntPtr display, nuint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>Asks the display the window is on; null where that is not an X server with XInput 2.</summary>
    public static ServerPointer? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            return Open();
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static ServerPointer? Open()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }
        int major = 2;
        int minor = 0;
        nuint root = XDefaultRootWindow(display);
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            XCloseDisplay(display);
            return null;
        }
        byte* mask = stackalloc byte[MaskBytes];
        new Span<byte>(mask, MaskBytes).Clear();
        mask[RawMotion >> 3] |= (byte)(1 << (RawMotion & 7));
        var selection = new EventMask { DeviceId = AllMasterDevices, Length = MaskBytes, Mask = mask };
        if (XISelectEvents(display, root, &selection, 1) != 0)
        {
            XCloseDisplay(display);
            return null;
        }
        XFlush(display);
        return new ServerPointer(display, root, opcode);
    }

    /// <summary>Where the pointer is on the screen, and whether raw motion of it came since the last look.</summary>
    public (Vector2 Position, bool RawMotion) Look()
    {
        XQueryPointer(_display, _root, out _, out _, out int x, out int y, out _, out _, out _);
        // The answer comes after every event the server sent before it: the raw motion up to this position.
        return (new Vector2(x, y), TakeRawMotion());
    }

    /// <summary>Lets the raw motion that came meanwhile go, for frames that do not look.</summary>
    public void Skip() => TakeRawMotion();

    /// <summary>Moves the pointer by <paramref name="offset"/> pixels from wherever it is now.</summary>
    public void MoveBy(Vector2 offset)
    {
        XWarpPointer(_display, 0, 0, 0, 0, 0, 0, (int)MathF.Round(offset.X), (int)MathF.Round(offset.Y));
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    private bool TakeRawMotion()
    {
        bool moved = false;
        byte* e = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, e);
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode || XGetEventData(_display, e) == 0)
            {
                continue;
            }
            byte* raw = *(byte**)(e + CookieData);
            // Valuators 0 and 1 are the pointer's x and y; a wheel turn is raw motion of others.
            moved |= *(int*)(e + CookieEventType) == RawMotion && *(int*)(raw + RawMaskLength) > 0 && ((*(byte**)(raw + RawMask))[0] & 3) != 0;
            XFreeEventData(_display, e);
        }
        return moved;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    // The results of these say nothing worth acting on.
    [LibraryImport(X11)]
    private static partial void XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial void XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial void XNextEvent(IntPtr display, byte* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint buttons);

    [LibraryImport(X11)]
    private static partial void XWarpPointer(IntPtr display, nuint source, nuint destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
