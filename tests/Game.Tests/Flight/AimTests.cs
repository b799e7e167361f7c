/*
 * Compares what the far reticle covers with where the guns shoot, using a ship whose camera sits
 * away from its guns, so the two lines of sight differ. The constructor builds the reticle and
 * both guns and counts hits through the engine's combat events before a test starts the rig. Tests
 * let the rig settle for 30 frames, put an obstacle into the world and read the reticle's screen
 * position afterwards. One fires at turrets, the other two follow how the reticle moves as
 * something comes under the gun line.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Flight;

/// <summary>What the far reticle covers on screen is what the guns hit, near and far.</summary>
public sealed class AimTests : IDisposable
{
    /// <summary>
    /// Wider than the 4.8 units between the two guns, so rounds from both can land on one turret.
    /// </summary>
    private static readonly Vector3 TurretSize = new(11f, 9f, 11f);

    private readonly FlightRig _rig = new(enemies: 0);
    private readonly HudRect _reticle;
    /// <summary>
    /// Starts at zero for each distance, because xUnit creates a new instance of the class for each
    /// theory row.
    /// </summary>
    private int _hits;

    public AimTests()
    {
        SceneObject hud = _rig.Engine.Scenes.Find("HUD")!;
        SceneObject reticle = _rig.Arena.Make("ReticleFar", parent: hud);
        _reticle = reticle.Attach<HudRect>();
        _reticle.size = new Vector2(46f);
        _rig.Ship.reticleFar = reticle.Attach<HudImage>();
        // The shipped ship's chase camera sits above and behind twin guns set wide and low.
        _rig.Ship.camRestPos = new Vector3(0f, 5f, -14f);
        Gun(new Vector3(-2.4f, -0.3f, 2.5f));
        Gun(new Vector3(2.4f, -0.3f, 2.5f));
        CombatEvents.Of(_rig.Engine).TargetHit += _ => _hits++;
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(150f)]
    [InlineData(300f)]
    [InlineData(500f)]
    [InlineData(900f)]
    public void A_turret_under_the_far_reticle_takes_hits(float distance)
    {
        _rig.Start();
        _rig.Run(30);
        Camera camera = _rig.Ship.cam!;
        ScreenRay ray = camera.ScreenPointToRay(_reticle.ScreenPosition);
        Vector3 forward = _rig.ShipTransform.Forward;
        // Finds the point on the camera ray that lies the given distance ahead of the ship,
        // measured along the ship's forward axis and not along the ray. With the camera 14 units
        // behind the ship, a distance of 150 means covering 164 forward units, divided by how much
        // of the ray's direction points forward.
        Vector3 target = ray.Origin + ray.Direction * ((distance - Vector3.Dot(ray.Origin - _rig.ShipTransform.Position, forward)) / Vector3.Dot(ray.Direction, forward));
        SceneObject turret = _rig.Arena.Box("Turret", target, TurretSize, SceneContract.EnemyTag).Object;
        // Gives the reticle two frames to react to the new turret. The ray is then taken afresh,
        // since ship, camera and reticle may have moved.
        _rig.Run(2);

        ScreenRay drawn = camera.ScreenPointToRay(_reticle.ScreenPosition);
        Assert.True(_rig.Engine.Physics.Raycast(drawn.Origin, drawn.Direction, out RayHit covered), "the reticle covers something");
        // The turret has to be the first thing under the reticle; otherwise the hit count below
        // would say nothing about aiming.
        Assert.Same(turret, covered.Object);

        _rig.Engine.Input.SetButton(FlightNames.Fire3, true);
        _rig.RunSeconds(0.6f);
        _rig.Engine.Input.SetButton(FlightNames.Fire3, false);
        // Rounds still in flight when the button is released get time to reach the farthest turret
        // before the hits are counted.
        _rig.RunSeconds(1f);
        Assert.True(_hits >= 4, $"{_hits} hits at {distance} units");
    }

    [Fact]
    public void The_far_reticle_glides_on_and_off_a_near_target_instead_of_hopping()
    {
        _rig.Start();
        _rig.Run(30);
        // A mast 150 units ahead, kept there as the ship flies: off the gun line, across it, then off again.
        Transform mast = _rig.Arena.Box("Mast", Vector3.Zero, new Vector3(6f, 40f, 6f), SceneContract.EnemyTag).Transform;
        var path = new List<Vector2>();
        // Three phases of 50 frames fill path with 150 points: 0 to 49 with the mast 40 units
        // aside, 50 to 99 with it dead ahead, 100 to 149 aside again.
        foreach (float sideways in (ReadOnlySpan<float>)[40f, 0f, 40f])
        {
            for (int frame = 0; frame < 50; frame++)
            {
                Transform ship = _rig.ShipTransform;
                // Set again before each frame, as a mast standing still would drift closer and
                // shift the reticle for another reason.
                mast.Position = ship.Position + ship.Forward * 150f + ship.Right * sideways;
                _rig.Run(1);
                path.Add(_reticle.ScreenPosition);
            }
        }

        // Takes the largest distance between neighbouring frames, including both frames where the
        // mast jumps. A reticle that hopped the required 10 px or more at once would break the 4
        // px limit, so the move has to spread over at least three frames.
        float largestStep = path.Zip(path.Skip(1), Vector2.Distance).Max();
        float onTarget = Vector2.Distance(path[49], path[99]);
        Assert.True(onTarget > 10f, $"the reticle moved {onTarget} px to sit on the mast");
        Assert.True(largestStep < 4f, $"but never more than {largestStep} px in a frame");
        Assert.True(Vector2.Distance(path[49], path[^1]) < 1.5f, "and it went back where it was once the mast was gone");
    }

    [Fact]
    public void Skimming_ground_that_rises_just_ahead_leaves_the_far_reticle_up_at_fighting_range()
    {
        _rig.Start();
        _rig.Run(30);
        Vector2 openSpace = _reticle.ScreenPosition;
        // Ground rising at 15 degrees to meet the gun line 30 units ahead, kept there as the ship flies.
        Transform ground = _rig.Arena.Box("Ground", Vector3.Zero, new Vector3(400f, 2f, 400f)).Transform;
        Vector3 onGround = Vector3.Zero;
        for (int frame = 0; frame < 50; frame++)
        {
            Transform ship = _rig.ShipTransform;
            // A negative angle about the ship's right axis lifts the far side, so the ground
            // climbs ahead of the ship.
            Quaternion rising = Quaternion.CreateFromAxisAngle(ship.Right, -15f * MathF.PI / 180f) * ship.Rotation;
            onGround = ship.Position + ship.Forward * 30f + ship.Up * -0.3f;
            ground.Rotation = rising;
            // The box is 2 units thick, so its centre goes one unit below onGround along the
            // tilted normal, which puts the top face exactly through that point.
            ground.Position = onGround - Vector3.Transform(Vector3.UnitY, rising);
            _rig.Run(1);
        }

        // Guards the setup. The surface passes 0.3 below the ship's axis at 30 units and climbs at
        // 15 degrees, so it crosses that axis at about 31 units, well inside the ray's reach.
        Assert.True(_rig.Engine.Physics.Raycast(_rig.ShipTransform.Position + _rig.ShipTransform.Forward * 5f, _rig.ShipTransform.Forward, 60f, Layers.All, includeTriggers: false, out _),
            "the gun line meets the ground just ahead");
        Vector3 groundPixel = _rig.Ship.cam!.WorldToScreen(onGround);
        Vector2 reticle = _reticle.ScreenPosition;
        // Screen Y grows downward, so a smaller Y is higher up. The reticle must be over 35 px
        // above the ground point, and less than 40 px lower than it was over open space.
        Assert.True(groundPixel.Y - reticle.Y > 35f, $"the reticle at {reticle} stays well above the ground under the guns at {groundPixel}");
        Assert.True(reticle.Y - openSpace.Y < 40f, $"close to where it sits over open space ({openSpace}), not {reticle}");
    }

    private void Gun(Vector3 at)
    {
        SceneObject gun = _rig.Arena.Make("Gun", at, _rig.Ship.Object);
        gun.Attach<AudioSource>();
        WeaponScript weapon = gun.Attach<WeaponScript>();
        weapon.projectile = _rig.Arena.Template(Arena.Shot);
        weapon.projSpeed = 1600f;
        weapon.shotCount = 1;
        weapon.shotCool = 0.12f;
    }
}
