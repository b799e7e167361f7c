using Tiltstrike.Game.Flow;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>Completes the level once: the next level opens and "Success" goes to the overlay, or the credits roll after the last.</summary>
internal sealed class LevelCompletion(ShipController ship, OverlayMessages overlay)
{
    /// <summary>The level was completed: its outcome stands, even if the next scene never comes.</summary>
    public bool Finished { get; private set; }

    public void Complete()
    {
        // Normally the success panel or the credits end the steps that call this; should the credits fail to
        // load, the ship would otherwise ask for them on every step of its stay and later run out of time.
        if (Finished)
        {
            return;
        }
        Finished = true;
        int level = ship.Currentlvl;
        if (level == FlightNames.LastLevel)
        {
            ship.Engine.Scenes.Load(SceneContract.CreditsScene);
            return;
        }
        ship.Engine.Log.Info(FlightNames.Won);
        // Progress never goes back: winning an earlier level again leaves it as it is.
        if (ship.Engine.Preferences.GetInt(PrefKeys.lvl) < level + 1)
        {
            ship.Engine.Preferences.SetInt(PrefKeys.lvl, level + 1);
        }
        overlay.Send(SceneContract.Success);
    }
}
