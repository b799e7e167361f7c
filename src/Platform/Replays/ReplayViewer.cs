using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// The keys of someone watching a playback in a window, read from the live devices before the recorded
/// input replaces them: Space or P pauses and goes on, 1, 2 and 4 set the speed, the back key leaves.
/// </summary>
public sealed class ReplayViewer
{
    private bool _pauseBefore;
    private bool _backBefore;

    /// <summary>The viewer pressed the back key: the playback should end here.</summary>
    public bool LeaveRequested { get; private set; }

    internal void Read(InputState live, Playback playback)
    {
        bool pause = live.IsHeld(Key.Space) || live.IsHeld(Key.P);
        if (pause && !_pauseBefore)
        {
            playback.Paused = !playback.Paused;
        }
        _pauseBefore = pause;
        if (live.IsHeld(Key.Digit1))
        {
            playback.Speed = 1;
        }
        else if (live.IsHeld(Key.Digit2))
        {
            playback.Speed = 2;
        }
        else if (live.IsHeld(Key.Digit4))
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
