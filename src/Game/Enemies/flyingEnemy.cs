using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Packages.Aeroplane;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Game.Enemies;

/// <summary>
/// The combat half of an enemy fighter; the flight model and pilot on the same object fly it. Every quarter
/// second it fires at the ship when the ship is ahead of its nose and near enough; the player's projectiles
/// wear its hit points down; a destroyed fighter explodes and is worth a kill and 30 s on the clock. An
/// endless-mode fighter that strays too far from the ship leaves without a kill.
/// </summary>
public sealed class flyingEnemy : Component
{
    /// <summary>Widest angle off the nose at which the fighter fires, degrees.</summary>
    public const float FireAngle = 45f;

    /// <summary>Distance within which the fighter fires, units.</summary>
    public const float FireRange = 700f;

    /// <summary>Seconds of scaled time between firing checks.</summary>
    public const float CheckSeconds = 0.25f;

    /// <summary>An endless-mode fighter farther than this from the ship is removed, units.</summary>
    public const float StrayDistance = 1000f;

    /// <summary>How far ahead of the fighter's origin its projectiles appear, units.</summary>
    public const float MuzzleDistance = 5f;

    /// <summary>Seconds added to the ship's clock per fighter destroyed.</summary>
    public const float KillBonusSeconds = 30f;

    /// <summary>Endless-mode fighter: removed when it strays beyond <see cref="StrayDistance"/> from the ship.</summary>
    public bool InfiniteMode;

    /// <summary>Hit points; may go below zero.</summary>
    internal int hp = 5;

    /// <summary>Effect spawned where the fighter dies.</summary>
    public Template? explosion;

    /// <summary>Projectiles per volley.</summary>
    public int shotCount = 1;

    /// <summary>The projectile; needs a collider, a rigid body and a <see cref="BulletScript"/>.</summary>
    public Template? proj;

    /// <summary>
    /// Velocity factor of the projectiles: each is sent at the ship's present position with the offset to it
    /// times this, so it arrives after 1 / <see cref="projSpeed"/> seconds whatever the distance.
    /// </summary>
    public int projSpeed = 500;

    /// <summary>Name of the volley sound.</summary>
    public string? shotSnd;

    private readonly Delay _betweenChecks = Delay.Seconds(CheckSeconds);
    private bool _destroyed;

    protected override void OnCreated() => StartRoutine(EnemyNames.CheckAndShoot);

    /// <summary>
    /// A firing check, then a wait, for the fighter's whole life. Each pass of the loop is a fresh cycle;
    /// one routine runs them all, so a fighter allocates nothing per cycle.
    /// </summary>
    public IEnumerator<Delay?> CheckAndShoot()
    {
        while (true)
        {
            if (Engine.Scenes.FindWithTag(SceneContract.PlayerTag) is { } player)
            {
                Vector3 toShip = player.Transform.Position - Transform.Position;
                float angle = Spatial.Angle(toShip, Transform.Forward);
                Engine.Log.Info($"{MathF.Abs(angle)}");
                if (angle < FireAngle && toShip.Length() < FireRange)
                {
                    Shoot();
                }
            }
            yield return _betweenChecks;
        }
    }

    /// <summary>One volley: every projectile from five units ahead of the nose, sent at where the ship is now.</summary>
    public void Shoot()
    {
        Vector3 forward = Transform.Forward;
        for (int i = 0; i < shotCount; i++)
        {
            if (proj is null)
            {
                continue;
            }
            Engine.Log.Info(EnemyNames.Shoot);
            SceneObject shot = Projectiles.Launch(Engine, proj, Transform, 0f, 0f, Get<Collider>());
            Vector3 from = Transform.Position;
            shot.Transform.SetPose(from + forward * MuzzleDistance, Spatial.Look(forward, Spatial.Up));
            if (shot.Get<RigidBody>() is { } body)
            {
                // Without a ship to aim at, the shot goes along the nose.
                SceneObject? player = Engine.Scenes.FindWithTag(SceneContract.PlayerTag);
                body.Velocity = player is not null ? (player.Transform.Position - from) * projSpeed : forward * projSpeed;
            }
        }
        if (shotSnd is not null)
        {
            Get<AudioSource>()?.PlayOnce(shotSnd);
        }
    }

    /// <summary>Message "ApplyDMG": hit points fall; at zero or below the fighter stops flying, explodes and goes.</summary>
    public void ApplyDMG(int d)
    {
        hp -= d;
        // Later hits in the frame of the kill find the fighter already going: one explosion per fighter.
        if (hp > 0 || _destroyed)
        {
            return;
        }
        _destroyed = true;
        if (Get<FlightModel>() is { } flight)
        {
            flight.Enabled = false;
        }
        Object.Remove();
        if (explosion is not null)
        {
            Engine.Scenes.Spawn(explosion, Transform.Position, Quaternion.Identity);
        }
    }

    /// <summary>Stray check: an endless-mode fighter too far from the ship goes, uncounted.</summary>
    protected override void OnFrame()
    {
        if (InfiniteMode && Engine.Scenes.FindWithTag(SceneContract.PlayerTag) is { } player
            && Vector3.Distance(player.Transform.Position, Transform.Position) > StrayDistance)
        {
            Object.Remove();
        }
    }

    /// <summary>Kill reward: only a fighter destroyed by damage counts.</summary>
    protected override void OnRemoved()
    {
        if (hp <= 0 && Engine.Scenes.FindComponent<ShipController>() is { } ship)
        {
            ship.Kills += 1;
            ship._time += KillBonusSeconds;
        }
    }
}
