namespace Tiltstrike.Game.Flight.Ship;

/// <summary>Hands a level's outcome ("Success", "Fail") to the level overlay, the object "UI".</summary>
internal sealed class OverlayMessages(ShipController ship)
{
    public void Send(string message)
    {
        if (ship.Engine.Scenes.Find(SceneContract.Overlay) is { } overlay)
        {
            overlay.Send(message);
        }
        else
        {
            ship.Engine.Log.Error($"Message \"{message}\" has no receiver: the scene has no object \"{SceneContract.Overlay}\"");
        }
    }
}
