using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Packages.Leaderboard;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>At the end of an endless run: a better kill count is kept on the device and posted to the board.</summary>
internal sealed class BestScorePost(ShipController ship)
{
    public void KeepIfBetter()
    {
        // A playback is a run already flown: its score was posted when it was flown.
        if (!ship.InfiniteMode || ship.Engine.Preferences.GetInt(PrefKeys.Kills) >= ship.Kills || ship.Engine.Replays.Playing is not null)
        {
            return;
        }
        ship.Engine.Preferences.SetInt(PrefKeys.Kills, ship.Kills);
        Post();
    }

    /// <summary>Fire and forget: a post the client drops goes unnoticed, the best count is already kept.</summary>
    private void Post()
    {
        string name = ship.Engine.Preferences.GetString(PrefKeys.player);
        if (ship.Get<ILeaderboardClient>() is { } client)
        {
            // The board is sent the run up to this death as well, so that it can play it back and prove the score.
            client.AddScore(name, ship.Kills, ship.Engine.Replays.RunSoFar());
        }
        else
        {
            ship.Engine.Log.Info($"No leaderboard client on \"{ship.Object.Path}\"; best score {ship.Kills} kept on this device only");
        }
    }
}
