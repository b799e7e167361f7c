using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>The level clock: shows the whole seconds left in the "Time" text and counts <c>_time</c> down.</summary>
internal sealed class LevelClock(ShipController ship)
{
    private int _shownSeconds = int.MinValue;

    /// <summary>Shows the seconds left, then runs the clock down by <paramref name="dt"/>; true when time has run out.</summary>
    public bool Run(float dt)
    {
        if (ship.Engine.Scenes.Find(FlightNames.TimeText)?.Get<HudText>() is { } clock)
        {
            Show(clock);
        }
        ship._time -= dt;
        return ship._time <= 0f;
    }

    private void Show(HudText clock)
    {
        int seconds = (int)ship._time;
        // Rebuilt only when the whole second changes.
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            clock.text = NumberText.Of(seconds);
        }
    }
}
