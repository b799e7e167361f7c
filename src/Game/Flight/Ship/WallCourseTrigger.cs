using Tiltstrike.Platform.Physics;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>Flying into a wall-course zone asks its spawner for the next segment ahead.</summary>
internal static class WallCourseTrigger
{
    public static void Entered(Collider zone)
    {
        if (zone.Object.Tag == SceneContract.WallTag)
        {
            zone.Object.Send(SceneContract.Spawn);
        }
    }
}
