using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Desktop.Input;

/// <summary>
/// Mouse button presses as the X server reports them, on a connection of our own. The window library keeps
/// only whether a button is down when a frame polls it, so a click that goes down and up between two frames
/// never shows there; its raw press still shows here, as does a release and a new press between two frames
/// while the button seems held throughout. Absent where there is no X server to ask.
/// </summary>
internal sealed unsafe class RawButtonPresses : IDisposable
{
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;

    // Offset of the button number in XI2's raw event.
    private const int RawDetail = 56;

    private readonly RawEventConnection _server;
    private readonly bool[] _pressed = new bool[3];
    private readonly bool[] _released = new bool[3];
    private readonly bool[] _pressedAgain = new bool[3];

    private RawButtonPresses(RawEventConnection server)
    {
        _server = server;
    }

    /// <summary>Listens on the display the window is on; null where that is not an X server with XInput 2.</summary>
    public static RawButtonPresses? TryOpen() =>
        RawEventConnection.TryOpen(1, [RawButtonPress, RawButtonRelease]) is { } server ? new RawButtonPresses(server) : null;

    /// <summary>Takes in the presses that arrived since the last call.</summary>
    public void Read()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_pressedAgain);
        byte* e = stackalloc byte[RawEventConnection.EventSize];
        while (_server.TryNext(e, out int type, out byte* raw))
        {
            int button = *(int*)(raw + RawDetail);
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
            _server.Release(e);
        }
    }

    /// <summary>The button went down at least once between the last two reads.</summary>
    public bool WasPressed(MouseButton button) => _pressed[(int)button];

    /// <summary>Between the last two reads the button came up and went down again.</summary>
    public bool WasPressedAgain(MouseButton button) => _pressedAgain[(int)button];

    public void Dispose() => _server.Dispose();
}
