using Tiltstrike.Platform.Physics;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>Counts the physics time spent inside the "Finish" zone; leaving it starts the count again.</summary>
internal sealed class FinishZone
{
    /// <summary>Seconds inside the finish zone, summed over physics steps.</summary>
    internal float st;

    /// <summary>One step inside a trigger zone; true once the ship has held in the finish zone long enough.</summary>
    public bool Staying(Collider zone, float dt)
    {
        if (zone.Object.Tag == SceneContract.FinishTag)
        {
            st += dt;
        }
        return st > FlightNames.FinishHoldSeconds;
    }

    public void Exited(Collider zone)
    {
        if (zone.Object.Tag == SceneContract.FinishTag)
        {
            st = 0f;
        }
    }
}
