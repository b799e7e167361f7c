namespace Tiltstrike.Platform.Input;

/// <summary>
/// One mouse button as a frame sees it, from the window library's held state and the X server's raw presses
/// since the last frame, so that no press is lost however long a frame takes. A click that went down and up
/// between two frames is held for one frame. A button let go and pressed again between two frames is up for
/// one frame and held on the next, even when that second press was let go too before the next frame came.
/// </summary>
public sealed class MouseButtonReading
{
    private bool _held;
    private bool _pressOwed;

    /// <summary>Reads one frame; the raw readings are false where the server reports none.</summary>
    /// <param name="libraryDown">The window library has the button down now.</param>
    /// <param name="rawPressed">The server reported a press since the last frame.</param>
    /// <param name="rawPressedAgain">The server reported a release and then a press since the last frame.</param>
    /// <returns>Whether this frame sees the button held.</returns>
    public bool Read(bool libraryDown, bool rawPressed, bool rawPressedAgain)
    {
        if (_held && rawPressedAgain)
        {
            _held = false;
            _pressOwed = true;
            return false;
        }
        _held = libraryDown || rawPressed || _pressOwed;
        _pressOwed = false;
        return _held;
    }
}
