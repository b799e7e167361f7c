using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Packages.Haptics;
using Tiltstrike.Platform.Packages.OnScreenControls;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

/// <summary>
/// One gun of the player's ship. Primary guns fire on "Fire3" and heat up while it is held; secondary guns
/// fire on "Fire2" unless the ship boosts. Each keeps its own shot timer and heat.
/// </summary>
public sealed class WeaponScript : Component
{
    private const float Overheat = 10f;
    private const float CoolingRate = 2f;

    /// <summary>Primary fire allowed.</summary>
    public bool canShoot = true;

    /// <summary>Largest random deviation added to each Euler angle of a projectile, degrees.</summary>
    public float spread = 0.3f;

    /// <summary>Seconds between shots.</summary>
    public float shotCool;

    /// <summary>Camera shake per shot; 0 sends none.</summary>
    public float shake;

    public Template? projectile;

    /// <summary>Projectile speed, units per second.</summary>
    public float projSpeed;

    /// <summary>Projectiles per shot.</summary>
    public int shotCount;

    /// <summary>Name of the shot sound.</summary>
    public string? shotSnd;

    /// <summary>The ship; the object tagged "Player" when unset.</summary>
    public SceneObject? playerChar;

    /// <summary>True: fires on "Fire2"; false: primary, fires on "Fire3".</summary>
    public bool secondary;

    private readonly List<Collider> _colliders = [];

    internal float cooldown;
    internal AudioSource? au;

    /// <summary>Heat: 0 cold, above 10 overheated.</summary>
    internal float fire3;

    protected override void OnCreated() => au = Get<AudioSource>();

    protected override void OnFrame()
    {
        float dt = Engine.Clock.DeltaTime;
        playerChar ??= Engine.Scenes.FindWithTag(SceneContract.PlayerTag);
        OnScreenButtons buttons = OnScreenButtons.Of(Engine);
        bool primaryHeld = buttons.IsHeld(FlightNames.Fire3);
        if (!primaryHeld && fire3 >= 0f)
        {
            fire3 -= CoolingRate * dt;
        }
        if (cooldown >= 0f)
        {
            cooldown -= dt;
        }
        if (Engine.Scenes.Find(FlightNames.HeatBar)?.Get<HudImage>() is { } bar)
        {
            bar.fillFraction = (Overheat - fire3) / Overheat;
        }
        if (Engine.Clock.TimeScale > 0f && canShoot && primaryHeld && fire3 <= Overheat)
        {
            fire3 += dt;
            if (cooldown <= 0f && !secondary)
            {
                Shoot();
                playerChar?.Get<HapticFeedback>()?.LightImpact();
                cooldown = shotCool;
            }
        }
        if (buttons.IsHeld(FlightNames.Fire2) && playerChar?.Get<ShipController>() is { boosting: false } && cooldown <= 0f && secondary)
        {
            Shoot();
            Engine.Scenes.Find(FlightNames.StarFighter)?.Get<HapticFeedback>()?.HeavyImpact();
            cooldown = shotCool;
        }
    }

    /// <summary>One shot: shake, <see cref="shotCount"/> projectiles with spread, one sound.</summary>
    public void Shoot()
    {
        if (shake > 0f && playerChar is not null)
        {
            playerChar.Send(FlightNames.ApplyShake, shake);
        }
        Collider? hull = playerChar is null ? null : FindHull(playerChar);
        for (int i = 0; i < shotCount; i++)
        {
            if (projectile is null)
            {
                Engine.Log.Info(FlightNames.NoProjectile);
                continue;
            }
            Projectiles.Launch(Engine, projectile, Transform, spread, projSpeed, hull);
        }
        if (shotSnd is not null)
        {
            au?.PlayOnce(shotSnd);
        }
    }

    /// <summary>The ship's hull: the first solid collider on the ship or below it, which its own shots must not hit.</summary>
    private Collider? FindHull(SceneObject ship)
    {
        _colliders.Clear();
        ship.FindAllInChildren(_colliders);
        foreach (Collider collider in _colliders)
        {
            if (!collider.isTrigger)
            {
                return collider;
            }
        }
        return null;
    }
}
