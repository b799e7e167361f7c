using Tiltstrike.Game.Flight;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flow;

/// <summary>The failure panel's line that says why the run ended: the clock ran out, or the ship was lost.</summary>
public sealed class FailureReason : Component
{
    public string timeUpText = "TIME UP \u2014 THE CLOCK RAN OUT";

    public string shipLostText = "SHIP LOST \u2014 YOUR ARMOUR IS GONE";

    /// <summary>The panel is shown when the run ends, which enables this line: it reads the ship then.</summary>
    protected override void OnEnabled()
    {
        if (Get<HudText>() is not { } line)
        {
            return;
        }
        ShipController? ship = Engine.Scenes.FindWithTag(SceneContract.PlayerTag)?.Get<ShipController>();
        line.text = ship is null ? "" : ship.armour <= 0 ? shipLostText : timeUpText;
    }
}
