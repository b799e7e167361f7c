using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// The keys of someone watching a playback in a window, read from the keyboard itself, so they work
/// whatever flew the run (the built-in pilot leaves the input model's keys alone), and they never reach
/// the recorded run: Space or P pauses and goes on, 1, 2 and 4 set the speed, the back key leaves.
/// </summary>
public sealed class ReplayViewer
{
    private bool _pauseBefore;
    private bool _backBefore;

    /// <summary>The viewer pressed the back key: the playback should end here.</summary>
    public bool LeaveRequested { get; private set; }

    internal void Read(InputState live, Playback playback)
    {
        bool pause = live.IsDeviceHeld(Key.Space) || live.IsDeviceHeld(Key.P);
        if (pause && !_pauseBefore)
        {
            playback.Paused = !playback.Paused;
        }
        _pauseBefore = pause;
        if (live.IsDeviceHeld(Key.Digit1))
        {
            playback.Speed = 1;
        }
        else if (live.IsDeviceHeld(Key.Digit2))
        {
            playback.Speed = 2;
        }
        else if (live.IsDeviceHeld(Key.Digit4))
        {
            playback.Speed = 4;
        }
        bool back = live.BackHeld;
        if (back && !_backBefore)
        {
            LeaveRequested = true;
            // A paused playback runs one more frame, in which it is left.
            playback.Paused = false;
        }
        _backBefore = back;
    }
}
