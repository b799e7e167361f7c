using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>The "Healthbar" image: filled by the armour left, flashed by a hit where it carries a flash.</summary>
internal sealed class ArmourBar(ShipController ship)
{
    public void Show()
    {
        if (ship.Engine.Scenes.Find(FlightNames.HealthBar)?.Get<HudImage>() is { } bar)
        {
            // The widget clamps the fraction, so armour below zero shows an empty bar.
            bar.fillFraction = ship.armourMax > 0 ? (float)ship.armour / ship.armourMax : 0f;
        }
    }

    public void Flash() => ship.Engine.Scenes.Find(FlightNames.HealthBar)?.Get<HudFlash>()?.Flash();
}
