using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flight;

/// <summary>
/// Every projectile, the player's and the enemies'. Damage goes only through "ApplyDMG", sent upward from the
/// object it touched, to "Enemy" and "Player" objects as the flags allow; explosive rounds damage by blast.
/// </summary>
public sealed class BulletScript : Component
{
    /// <summary>The trail effect, a child; left behind to fade when the projectile goes.</summary>
    public SceneObject? trail;

    public int damage = 1;

    /// <summary>Effect spawned at the contact point.</summary>
    public Template? impactGFX;

    public bool hitEnemy = true;

    public bool hitPlayer = true;

    /// <summary>Damages everything within <see cref="radius"/> at impact instead of by direct hit.</summary>
    public bool explosive;

    /// <summary>Blast radius, units.</summary>
    public float radius;

    private readonly List<Collider> _inBlast = [];
    private bool _spent;
    private Vector3 _origin;

    /// <summary>Where the shot was fired from, so a hit can show the side it came from.</summary>
    protected override void OnCreated() => _origin = Transform.Position;

    /// <summary>Passing through an enemy's trigger: damage, and fly on.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (!explosive && hitEnemy && other.Object.Tag == SceneContract.EnemyTag)
        {
            other.Object.SendUpward(SceneContract.ApplyDMG, damage, requireReceiver: false);
            CombatEvents.Of(Engine).ReportTargetHit(other.Object);
        }
    }

    protected override void OnCollided(Collision collision)
    {
        if (_spent)
        {
            return;
        }
        if (!explosive)
        {
            Damage(collision.Other.Object);
        }
        if (impactGFX is not null)
        {
            Engine.Scenes.Spawn(impactGFX, collision.Point, Spatial.Look(collision.Normal, Spatial.Up));
        }
        Destroy();
    }

    /// <summary>The end: the trail stays behind to fade, an explosive round blasts, the projectile goes.</summary>
    public void Destroy()
    {
        // A projectile can touch two things in one step; it ends once.
        _spent = true;
        if (trail is not null)
        {
            trail.Transform.SetParent(null);
            TrailFade.Release(trail);
            trail = null;
        }
        if (explosive)
        {
            _inBlast.Clear();
            Engine.Physics.OverlapSphere(Transform.Position, radius, _inBlast, Layers.All, includeTriggers: true);
            foreach (Collider collider in _inBlast)
            {
                Damage(collider.Object);
            }
            // A pooled round waits to fly again: it must not keep what it blew up.
            _inBlast.Clear();
        }
        Object.Remove();
    }

    private void Damage(SceneObject target)
    {
        bool allowed = (target.Tag == SceneContract.EnemyTag && hitEnemy) || (target.Tag == SceneContract.PlayerTag && hitPlayer);
        if (!allowed)
        {
            return;
        }
        target.SendUpward(SceneContract.ApplyDMG, damage, requireReceiver: false);
        if (target.Tag == SceneContract.EnemyTag)
        {
            CombatEvents.Of(Engine).ReportTargetHit(target);
        }
        else
        {
            CombatEvents.Of(Engine).ReportPlayerHit(_origin);
        }
    }
}
