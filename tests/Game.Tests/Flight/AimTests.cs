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
    private static readonly Vector3 TurretSize = new(11f, 9f, 11f);

    private readonly FlightRig _rig = new(enemies: 0);
    private readonly HudRect _reticle;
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
        Vector3 target = ray.Origin + ray.Direction * ((distance - Vector3.Dot(ray.Origin - _rig.ShipTransform.Position, forward)) / Vector3.Dot(ray.Direction, forward));
        SceneObject turret = _rig.Arena.Box("Turret", target, TurretSize, SceneContract.EnemyTag).Object;
        _rig.Run(2);

        ScreenRay drawn = camera.ScreenPointToRay(_reticle.ScreenPosition);
        Assert.True(_rig.Engine.Physics.Raycast(drawn.Origin, drawn.Direction, out RayHit covered), "the reticle covers something");
        Assert.Same(turret, covered.Object);

        _rig.Engine.Input.SetButton(FlightNames.Fire3, true);
        _rig.RunSeconds(0.6f);
        _rig.Engine.Input.SetButton(FlightNames.Fire3, false);
        _rig.RunSeconds(1f);
        Assert.True(_hits >= 4, $"{_hits} hits at {distance} units");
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
