/*
 * Fires one round up the Z axis at boxes placed in its way and checks who is damaged, what impact
 * is left and what becomes of the trail. A test places its targets, calls Fire, which builds the
 * round and lets the test adjust it, and then runs the arena so that the flight and the hit
 * happen. Damage is read from the DamageProbe on each target, and an empty list of BulletScripts
 * shows that the round has ended.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class ProjectileTests : IDisposable
{
    private const int Damage = 4;

    private readonly Arena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>A round flying up the Z axis from the origin, fast enough to cross 20 units in five steps.</summary>
    private BulletScript Fire(Action<BulletScript> setUp)
    {
        SceneObject round = _arena.Make("Round");
        round.Attach<SphereCollider>().radius = 0.1f;
        RigidBody body = round.Attach<RigidBody>();
        body.useGravity = false;
        // At 200 units a second the round moves 4 units in a step of 0.02 s, enough to jump clean
        // over a box 1 unit thick if only its end positions were tested.
        body.continuous = true;
        body.Velocity = new Vector3(0f, 0f, 200f);
        BulletScript bullet = round.Attach<BulletScript>();
        bullet.damage = Damage;
        bullet.impactGFX = _arena.Template(Arena.Spark);
        // Runs last, so a test can override the values above, and before any step, so the round
        // flies its whole path with them.
        setUp(bullet);
        return bullet;
    }

    private DamageProbe Target(string name, Vector3 position, string tag, bool trigger = false) =>
        _arena.Box(name, position, Vector3.One, tag, trigger).Object.Attach<DamageProbe>();

    /// <summary>
    /// The plain round damages the trigger it passes and the bunker that stops it. The explosive
    /// one spares the shield, and the bunker is damaged once, not by both hit and blast.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { Damage }, new[] { Damage }, new int[0], new int[0])]
    [InlineData(true, new int[0], new[] { Damage }, new[] { Damage, Damage }, new[] { Damage })]
    public void A_round_damages_by_direct_hit_and_through_triggers_and_a_blast_damages_each_collider_in_range(
        bool explosive, int[] shield, int[] bunker, int[] twin, int[] pilot)
    {
        DamageProbe shieldProbe = Target("Shield", new Vector3(0f, 0f, 10f), SceneContract.EnemyTag, trigger: true);
        DamageProbe bunkerProbe = Target("Bunker", new Vector3(0f, 0f, 20f), SceneContract.EnemyTag);
        // The probe sits on the parent of two colliders, so a blast that reaches both is recorded
        // twice. The boxes begin 1.5 units to either side, so a plain round of radius 0.1 passes
        // between them.
        SceneObject twinRoot = _arena.Make("Twin");
        DamageProbe twinProbe = twinRoot.Attach<DamageProbe>();
        _arena.Box("Left", new Vector3(-2f, 0f, 18f), Vector3.One, SceneContract.EnemyTag, parent: twinRoot);
        _arena.Box("Right", new Vector3(2f, 0f, 18f), Vector3.One, SceneContract.EnemyTag, parent: twinRoot);
        DamageProbe pilotProbe = Target("Pilot", new Vector3(0f, 3f, 18f), SceneContract.PlayerTag);
        // The round bursts near z = 19.5 with radius 5; this box's near face is at x = 11.5, out
        // of reach, while the pilot, 3 units up, is within it.
        DamageProbe farProbe = Target("Far", new Vector3(12f, 0f, 19f), SceneContract.EnemyTag);
        Fire(b =>
        {
            b.explosive = explosive;
            b.radius = 5f;
        });

        _arena.Run(10);

        Assert.Equal(shield, shieldProbe.Hits);
        Assert.Equal(bunker, bunkerProbe.Hits);
        Assert.Equal(twin, twinProbe.Hits);
        Assert.Equal(pilot, pilotProbe.Hits);
        Assert.Empty(farProbe.Hits);
        Assert.Empty(_arena.All<BulletScript>());
    }

    /// <summary>
    /// A tag counts only with its own flag: hitEnemy for Enemy, hitPlayer for Player. An untagged
    /// hull takes no damage even with both set.
    /// </summary>
    [Theory]
    [InlineData("Player", true, true, true)]
    [InlineData("Player", true, false, false)]
    [InlineData("Enemy", false, true, false)]
    [InlineData("Enemy", true, false, true)]
    [InlineData("Untagged", true, true, false)]
    public void A_solid_hit_damages_as_the_flags_allow_and_always_leaves_an_impact_and_ends_the_round(
        string tag, bool hitEnemy, bool hitPlayer, bool damaged)
    {
        DamageProbe target = Target("Hull", new Vector3(0f, 0f, 20f), tag);
        RigidBody body = target.Object.Attach<RigidBody>();
        body.useGravity = false;
        Fire(b =>
        {
            b.hitEnemy = hitEnemy;
            b.hitPlayer = hitPlayer;
        });

        _arena.Run(10);

        Assert.Equal(damaged ? [Damage] : [], target.Hits);
        Assert.Empty(_arena.All<BulletScript>());
        SceneObject spark = Assert.Single(_arena.Roots(Arena.Spark));
        // A unit box centred at z = 20 has its near face at 19.5; the tolerance leaves room for
        // the round's radius of 0.1.
        Assert.True(MathF.Abs(spark.Transform.Position.Z - 19.5f) < 0.2f, $"impact at {spark.Transform.Position}");
        Assert.True(Spatial.Angle(-Spatial.Forward, spark.Transform.Forward) < 1f, "the impact faces back along the normal");
    }

    [Fact]
    public void A_spent_rounds_trail_stays_in_the_world_until_it_has_faded()
    {
        _arena.Box("Wall", new Vector3(0f, 0f, 20f), new Vector3(10f, 10f, 1f));
        BulletScript bullet = Fire(_ => { });
        SceneObject trail = _arena.Make("Trail", parent: bullet.Object);
        trail.Attach<Trail>().time = 0.5f;
        bullet.trail = trail;

        _arena.Run(10);

        Assert.Empty(_arena.All<BulletScript>());
        Assert.Same(trail, _arena.Engine.Scenes.Find("Trail"));
        Assert.True(trail.ActiveInHierarchy);
        // The wall is struck about 0.1 s into the first 0.2 s, so by now the trail has outlived
        // its 0.5 s.
        _arena.RunSeconds(0.6f);
        Assert.True(trail.IsRemoved);
    }
}
