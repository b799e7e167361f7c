using Tiltstrike.Platform.Replays;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Replays;

/// <summary>
/// On the level overlay: the WATCH REPLAY buttons of the success and failure panels play the run just
/// flown from its start; when it ends, or the viewer leaves it, the campaign screen opens. When there is
/// nothing to play, the button says so and can no longer be pressed.
/// </summary>
public sealed class WatchReplay : Component
{
    private const string Button = "WatchReplay";
    private const string Unavailable = "NO REPLAY";

    /// <summary>Button: ends the recording here and plays it back.</summary>
    public void Watch()
    {
        // A playback reaches the recorded press of this button on its last frame: the run being watched ends there.
        if (Engine.Replays.Playing is not null)
        {
            return;
        }
        Recording? run = Engine.Replays.FinishRecording();
        string? problem = run is null ? "this run was not recorded" : run.ReadProblem();
        if (problem is not null)
        {
            run?.Dispose();
            Engine.Log.Warning($"WATCH REPLAY: {problem}, so there is nothing to watch");
            ShowUnavailable();
            return;
        }
        Engine.Replays.Play(run!, SceneContract.CampaignScreen);
    }

    private void ShowUnavailable()
    {
        if (Hud.Find<HudButton>(Engine, Button) is not { } button)
        {
            return;
        }
        button.interactable = false;
        if (button.Object.FindInChildren<HudText>() is { } label)
        {
            label.text = Unavailable;
        }
    }
}
