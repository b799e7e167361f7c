using System.Numerics;

namespace Tiltstrike.Platform.Packages.Aeroplane;

/// <summary>A component that tells a <see cref="Pilot"/> on the same object where to fly next (a route follower, a patrol).</summary>
public interface IFlightGoal
{
    /// <summary>The point to fly toward now, in world space; false when there is none.</summary>
    bool TryGetGoal(out Vector3 point);
}
