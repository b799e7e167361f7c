using Tiltstrike.Platform.Packages.Analytics;
using Tiltstrike.Platform.Packages.Haptics;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>The ship is lost: the level-fail event, the best endless score, the heavy haptic and the failure panels.</summary>
internal sealed class DeathSequence(ShipController ship, OverlayMessages overlay)
{
    private readonly BestScorePost _bestScore = new(ship);

    public void Run()
    {
        GameAnalytics.Of(ship.Engine).LevelFail(ship.Engine.Scenes.Active?.Name ?? "");
        _bestScore.KeepIfBetter();
        ship.Get<HapticFeedback>()?.HeavyImpact();
        overlay.Send(SceneContract.Fail);
    }
}
