using Tiltstrike.Platform.Packages.OnScreenControls;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flight;

/// <summary>
/// Connects the boost control to the ship: while the button "Boost" is held, on a device or on screen, the
/// ship boosts. Sits on the ship beside its controller.
/// </summary>
public sealed class FlightControls : Component
{
    public const string Boost = "Boost";

    private bool _held;

    protected override void OnFrame()
    {
        bool held = OnScreenButtons.Of(Engine).IsHeld(Boost);
        if (held == _held)
        {
            return;
        }
        _held = held;
        Get<ShipController>()?.ApplyBoost(held);
    }
}
