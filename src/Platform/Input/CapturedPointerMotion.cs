using System.Numerics;

namespace Tiltstrike.Platform.Input;

/// <summary>
/// How far the captured pointer moved in a frame. The window library hears captured motion only through the
/// X server's raw motion events, and a server that sends none for a motion (a virtual display driven by
/// absolute moves, many remote desktops) leaves the library at rest while the pointer itself goes on moving.
/// Then the pointer's own motion counts instead, and the pointer is put back where the capture left it, so it
/// never comes to rest against the window's edge.
/// </summary>
public sealed class CapturedPointerMotion
{
    private Vector2? _anchor;

    /// <summary>Reads one frame.</summary>
    /// <param name="captured">The pointer is captured and the window has the keyboard focus.</param>
    /// <param name="pointer">Where the server has the pointer now, in screen pixels.</param>
    /// <param name="rawMotion">The server reported raw motion since the last frame, which the library hears.</param>
    /// <param name="libraryMotion">What the window library made of the motion.</param>
    /// <returns>The frame's motion, and how far to move the pointer to put it back.</returns>
    public (Vector2 Motion, Vector2 MoveBack) Read(bool captured, Vector2 pointer, bool rawMotion, Vector2 libraryMotion)
    {
        if (!captured)
        {
            _anchor = null;
            return (libraryMotion, Vector2.Zero);
        }
        if (_anchor is not { } anchor)
        {
            // The capture has just put the pointer in the middle of the window: that is where it rests.
            _anchor = pointer;
            return (libraryMotion, Vector2.Zero);
        }
        Vector2 moved = pointer - anchor;
        // The library may hear raw motion a frame after the server moved the pointer for it: what it reports
        // then is that motion, which the pointer's own would count a second time.
        bool heardByLibrary = rawMotion || libraryMotion != Vector2.Zero;
        return (heardByLibrary ? libraryMotion : moved, -moved);
    }
}
