using Tiltstrike.Platform.Replays;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Replays;

/// <summary>
/// On the level overlay: the WATCH REPLAY buttons of the success and failure panels play the run just
/// flown from its start; when it ends, or the viewer leaves it, the campaign screen opens.
/// </summary>
public sealed class WatchReplay : Component
{
    /// <summary>Button: ends the recording here and plays it back.</summary>
    public void Watch()
    {
        Recording? run = Engine.Replays.FinishRecording();
        if (run is null)
        {
            Engine.Log.Warning("WATCH REPLAY: this run was not recorded, so there is nothing to watch");
            return;
        }
        Engine.Replays.Play(run, SceneContract.CampaignScreen);
    }
}
