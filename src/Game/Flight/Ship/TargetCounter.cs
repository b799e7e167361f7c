using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>The counter text: kills in endless mode, targets left in a campaign level.</summary>
internal sealed class TargetCounter(ShipController ship)
{
    private int _shownCount = int.MinValue;
    private bool _shownInfinite;
    private readonly CounterTexts _kills = new(FlightNames.KillsCounter);
    private readonly CounterTexts _targets = new(FlightNames.TargetsCounter);

    public void Show()
    {
        if (ship.canons is null)
        {
            return;
        }
        bool infinite = ship.InfiniteMode;
        int count = infinite ? ship.Kills : ship.Engine.Scenes.CountWithTag(SceneContract.EnemyTag);
        // Rebuilt only when it changes, so steady flight allocates nothing.
        if (count == _shownCount && infinite == _shownInfinite)
        {
            return;
        }
        _shownCount = count;
        _shownInfinite = infinite;
        ship.canons.text = (infinite ? _kills : _targets).Of(count);
    }
}
