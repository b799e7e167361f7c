using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;

namespace Tiltstrike.Game.Tests.Flight;

/// <summary>The pilot gets itself out of places it flew into blind.</summary>
public sealed class AutopilotRecoveryTests : IDisposable
{
    private const float Wall = 100f;

    private readonly FlightRig _rig = new(enemies: 0);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_ship_pressed_against_a_wall_it_did_not_see_turns_round_and_flies_off()
    {
        // A target behind a wall; with no look-ahead to speak of the pilot flies into the wall as it would into one its ray missed.
        _rig.Arena.Box("Target", new Vector3(0f, 0f, 400f), new Vector3(4f), SceneContract.EnemyTag);
        _rig.Arena.Box("Wall", new Vector3(0f, 0f, Wall), new Vector3(400f, 400f, 1f));
        _rig.Ship.forwardSpeed = 60f;
        _rig.Arena.Make("Pilot").Attach<Autopilot>().lookAhead = 1f;

        _rig.Start();
        bool reached = false;
        float farthest = 0f;
        for (int i = 0; i < 100; i++)
        {
            _rig.RunSeconds(0.1f);
            float off = Wall - _rig.ShipTransform.Position.Z;
            reached |= off < 5f;
            farthest = reached ? MathF.Max(farthest, off) : 0f;
        }

        Assert.True(reached, "the ship never reached the wall");
        Assert.True(farthest > 40f, $"the ship got only {farthest} units off the wall");
    }
}
