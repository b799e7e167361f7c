using System.Runtime.InteropServices;

namespace Tiltstrike.Platform.Desktop.Input;

/// <summary>
/// A connection of our own to the X server the window is on, listening for chosen XInput 2 raw events of the
/// master devices on the root window. Absent where there is no X server with XInput 2 to ask.
/// </summary>
internal sealed unsafe partial class RawEventConnection : IDisposable
{
    public const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int AllMasterDevices = 1;
    private const int MaskBytes = 4;

    /// <summary>Bytes of Xlib's event union on a 64-bit system: the room <see cref="TryNext"/> reads into.</summary>
    public const int EventSize = 24 * 8;

    // Offsets into the 64-bit layout of Xlib's generic-event cookie.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;

    private readonly int _opcode;

    private RawEventConnection(IntPtr display, nuint root, int opcode)
    {
        Display = display;
        Root = root;
        _opcode = opcode;
    }

    public IntPtr Display { get; }

    public nuint Root { get; }

    /// <summary>
    /// Listens for <paramref name="rawEvents"/> (XI2 event type numbers) with XInput 2.<paramref name="minorVersion"/>
    /// or later; null where that cannot be had.
    /// </summary>
    public static RawEventConnection? TryOpen(int minorVersion, ReadOnlySpan<int> rawEvents)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            return Open(minorVersion, rawEvents);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static RawEventConnection? Open(int minorVersion, ReadOnlySpan<int> rawEvents)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }
        int major = 2;
        int minor = minorVersion;
        nuint root = XDefaultRootWindow(display);
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            XCloseDisplay(display);
            return null;
        }
        byte* mask = stackalloc byte[MaskBytes];
        new Span<byte>(mask, MaskBytes).Clear();
        foreach (int type in rawEvents)
        {
            mask[type >> 3] |= (byte)(1 << (type & 7));
        }
        // The master devices alone: each physical event is reported once there, and again by its device.
        var selection = new EventMask { DeviceId = AllMasterDevices, Length = MaskBytes, Mask = mask };
        if (XISelectEvents(display, root, &selection, 1) != 0)
        {
            XCloseDisplay(display);
            return null;
        }
        XFlush(display);
        return new RawEventConnection(display, root, opcode);
    }

    /// <summary>
    /// Reads into <paramref name="e"/> (<see cref="EventSize"/> bytes) the next raw event that has arrived; false
    /// once none is left. After a true, the caller reads <paramref name="raw"/> and then calls <see cref="Release"/>.
    /// </summary>
    public bool TryNext(byte* e, out int type, out byte* raw)
    {
        while (XPending(Display) > 0)
        {
            XNextEvent(Display, e);
            if (*(int*)e == GenericEvent && *(int*)(e + CookieExtension) == _opcode && XGetEventData(Display, e) != 0)
            {
                type = *(int*)(e + CookieEventType);
                raw = *(byte**)(e + CookieData);
                return true;
            }
        }
        type = 0;
        raw = null;
        return false;
    }

    /// <summary>Hands back the data of the event <see cref="TryNext"/> read into <paramref name="e"/>.</summary>
    public void Release(byte* e) => XFreeEventData(Display, e);

    public void Flush() => XFlush(Display);

    public void Dispose() => XCloseDisplay(Display);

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

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
