using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Enemies;

/// <summary>
/// A gun emplacement: a fixed base carrying this component and a head that turns toward where the ship will
/// be when a shot arrives, firing a volley once it points there and the line to the ship is clear.
/// </summary>
public sealed class TurretScript : Component
{
    private const float FireAngle = 0.5f;

    /// <summary>What is aimed at; the object tagged "Player" when unset or removed.</summary>
    public Transform? target;

    public Template? proj;

    /// <summary>Projectile speed, units per second; also the divisor of the lead time.</summary>
    public float projSpeed;

    /// <summary>Seconds between volleys.</summary>
    public float cooldown;

    public int shotCount = 1;

    /// <summary>Largest random deviation added to each Euler angle of a projectile, degrees.</summary>
    public float spread = 3f;

    /// <summary>Engagement distance from the head to the target, units.</summary>
    public float range;

    /// <summary>Turning rate of the head: interpolation factor per second.</summary>
    public float rotateSpeed = 15f;

    /// <summary>The rotating head; its forward axis is the barrel.</summary>
    public Transform? turret;

    /// <summary>Inactive effect under the turret, released at death.</summary>
    public SceneObject? deathEffect;

    /// <summary>Hit points; may go below zero.</summary>
    public int hp = 1;

    public string? shotSnd;

    /// <summary>Layers whose colliders block the line of sight; 0 never blocks.</summary>
    public int sceneMask;

    internal float cool;
    internal AudioSource? au;

    protected override void OnCreated() => au = Get<AudioSource>();

    protected override void OnFrame()
    {
        float dt = Engine.Clock.DeltaTime;
        if (cool > 0f)
        {
            cool -= dt;
        }
        if (target is null || target.Object.IsRemoved)
        {
            target = Engine.Scenes.FindWithTag(SceneContract.PlayerTag)?.Transform;
        }
        else if (turret is not null)
        {
            AimAndFire(turret, target, dt);
        }
        if (hp <= 0)
        {
            Die();
        }
    }

    private void AimAndFire(Transform head, Transform aimed, float dt)
    {
        if (Vector3.Distance(aimed.Position, head.Position) >= range)
        {
            return;
        }
        Vector3 toLead = CalculateLead() - head.Position;
        head.Rotation = Spatial.Slerp(head.Rotation, Spatial.Look(toLead, Transform.Up), rotateSpeed * dt);
        float angle = Spatial.Angle(head.Forward, toLead);
        if (cool <= 0f && angle < FireAngle && !IsBlocked(head.Position, aimed.Position))
        {
            Shoot();
            cool = cooldown;
        }
    }

    private bool IsBlocked(Vector3 from, Vector3 to) =>
        sceneMask != 0 && Engine.Physics.Linecast(from, to, sceneMask, includeTriggers: false, out _);

    /// <summary>Where the target will be when a shot arrives: ahead along its facing, at its speed, for the flight time.</summary>
    public Vector3 CalculateLead()
    {
        if (target is null || turret is null)
        {
            return turret?.Position ?? Transform.Position;
        }
        float distance = Vector3.Distance(turret.Position, target.Position);
        float speed = target.Object.Get<RigidBody>()?.Speed ?? 0f;
        // A turret authored without a projectile speed aims straight at the target instead of at infinity.
        float time = projSpeed > 0f ? distance / projSpeed : 0f;
        return target.Position + target.Forward * (speed * time);
    }

    /// <summary>One volley from the head's current aim; one sound however many projectiles.</summary>
    public void Shoot()
    {
        if (turret is null)
        {
            return;
        }
        Collider? own = Get<Collider>();
        for (int i = 0; i < shotCount; i++)
        {
            if (proj is not null)
            {
                Projectiles.Launch(Engine, proj, turret, spread, projSpeed, own);
            }
        }
        if (shotSnd is not null)
        {
            au?.PlayOnce(shotSnd);
        }
    }

    /// <summary>Message "ApplyDMG": hit points fall without a floor; death follows in the next pass.</summary>
    public void ApplyDMG(int d) => hp -= d;

    /// <summary>Releases the death effect into the world and removes the turret.</summary>
    public void Die()
    {
        if (deathEffect is not null)
        {
            deathEffect.Active = true;
            deathEffect.Transform.SetParent(null);
        }
        Object.Remove();
    }
}
