/*
 * Flies the autopilot past a decoy and through three trigger gates, and checks the order in which
 * the ship enters them. A small logging component on the ship records the name of what it enters,
 * and the test compares those names once the flight is over.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Flight;

/// <summary>With nothing it can shoot, the pilot flies the practice course's gates in order.</summary>
public sealed class AutopilotCourseTests : IDisposable
{
    private readonly FlightRig _rig = new(enemies: 0);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_tagged_stand_in_without_a_collider_is_passed_over_for_the_gates_step_gates_first_then_the_lap_gate()
    {
        // The stand-in is nearest and straight ahead; chasing it would miss every gate.
        _rig.Arena.Make("Canvas", new Vector3(0f, 0f, 60f), tag: SceneContract.EnemyTag);
        // The lap gate is created first and lies straight ahead, so neither creation order nor the
        // simplest path gives the expected result. The step gates lie 250 units to either side, at
        // about 430 and 696 units from the origin.
        _rig.Arena.Box("Lap", new Vector3(0f, 0f, 900f), new Vector3(60f), SceneContract.TutorialLapTag, trigger: true);
        _rig.Arena.Box("Step A", new Vector3(250f, 0f, 350f), new Vector3(60f), SceneContract.TutorialStepTag, trigger: true);
        _rig.Arena.Box("Step B", new Vector3(-250f, 0f, 650f), new Vector3(60f), SceneContract.TutorialStepTag, trigger: true);
        GateLog log = _rig.Ship.Object.Attach<GateLog>();
        _rig.Arena.Make("Pilot").Attach<Autopilot>();

        _rig.Start();
        _rig.RunSeconds(40f);

        // Distinct drops repeated entries during the 40 seconds and keeps the order of first
        // entry, so reaching "Lap" before a step gate still fails.
        Assert.Equal(["Step A", "Step B", "Lap"], log.Entered.Distinct());
    }

    /// <summary>
    /// Has to sit on the ship's own object to receive the trigger events of the ship's colliders.
    /// </summary>
    private sealed class GateLog : Component
    {
        public List<string> Entered { get; } = [];

        protected override void OnTriggerEntered(Collider other) => Entered.Add(other.Object.Name);
    }
}
