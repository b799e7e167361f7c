using System.Runtime.InteropServices;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Desktop.Input;

/// <summary>
/// Mouse button presses as the X server reports them, on a connection of our own. The window library keeps
/// only whether a button is down when a frame polls it, so a click that goes down and up between two frames
/// never shows there; its raw press still shows here, as does a release and a new press between two frames
/// while the button seems held throughout. Absent where there is no X server to ask.
/// </summary>
internal sealed unsafe partial class RawButtonPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int MaskBytes = 4;

    // Offsets into the 64-bit layouts of Xlib's event union, its generic-event cookie and XI2's raw event.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly bool[] _pressed = new bool[3];
    private readonly bool[] _released = new bool[3];
    private readonly bool[] _pressedAgain = new bool[3];

    private RawButtonPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the display the window is on; null where that is not an X server with XInput 2.</summary>
    public static RawButtonPresses? TryOpen()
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

    private static RawButtonPresses? Open()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }
        int major = 2;
        int minor = 1;
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            XCloseDisplay(display);
            return null;
        }
        byte* mask = stackalloc byte[MaskBytes];
        new Span<byte>(mask, MaskBytes).Clear();
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        // The master pointer alone: each physical press is reported once there, and again by its device.
        var selection = new EventMask { DeviceId = AllMasterDevices, Length = MaskBytes, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0)
        {
            XCloseDisplay(display);
            return null;
        }
        XFlush(display);
        return new RawButtonPresses(display, opcode);
    }

    /// <summary>Takes in the presses that arrived since the last call.</summary>
    public void Read()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_pressedAgain);
        byte* e = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, e);
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode || XGetEventData(_display, e) == 0)
            {
                continue;
            }
            int type = *(int*)(e + CookieEventType);
            int button = *(int*)(*(byte**)(e + CookieData) + RawDetail);
            // X numbers the buttons left 1, middle 2, right 3; higher ones are the wheel.
            int ours = button switch { 1 => (int)MouseButton.Left, 2 => (int)MouseButton.Middle, 3 => (int)MouseButton.Right, _ => -1 };
            if (ours >= 0 && type == RawButtonPress)
            {
                _pressedAgain[ours] |= _released[ours];
                _pressed[ours] = true;
            }
            else if (ours >= 0 && type == RawButtonRelease)
            {
                _released[ours] = true;
            }
            XFreeEventData(_display, e);
        }
    }

    /// <summary>The button went down at least once between the last two reads.</summary>
    public bool WasPressed(MouseButton button) => _pressed[(int)button];

    /// <summary>Between the last two reads the button came up and went down again.</summary>
    public bool WasPressedAgain(MouseButton button) => _pressedAgain[(int)button];

    public void Dispose() => XCloseDisplay(_display);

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
