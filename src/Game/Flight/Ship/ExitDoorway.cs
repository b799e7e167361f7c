using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>The exit doorway, "doorway": hidden at level start, opened with the "finish" message once every target is gone.</summary>
internal sealed class ExitDoorway(ShipController ship)
{
    /// <summary>The doorway object, found at level start; none in a scene without one.</summary>
    internal SceneObject? portal;

    public void Hide()
    {
        portal = ship.Engine.Scenes.Find(FlightNames.Doorway);
        if (portal is not null)
        {
            portal.Active = false;
        }
    }

    public void Open()
    {
        // A level number of 0 or less flies without the finish message.
        if (ship.Currentlvl > 0 && ship.Engine.Scenes.Find(FlightNames.FinishText)?.Get<HudText>() is { } message)
        {
            message.Enabled = true;
        }
        if (portal is not null)
        {
            portal.Active = true;
        }
    }
}
