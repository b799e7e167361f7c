/*
 * Fires real rounds at a target or at the ship and inspects the feedback that follows: marks on
 * the HUD layer, the glow of the target's material and the size of the kill counter. The
 * constructor puts the far reticle, the mark list and the feedback component into the rig's HUD.
 * Each test starts the rig, launches a round with Shoot, runs six frames so that it lands, and
 * later checks that the marks have faded.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Flight;

/// <summary>A hit flashes the target and ticks on the reticle, a kill confirms louder, incoming fire shows its side.</summary>
public sealed class HitFeedbackTests : IDisposable
{
    /// <summary>
    /// Red alone, so a rise in green can come only from the flash.
    /// </summary>
    private static readonly Rgba OwnGlow = new(0.1f, 0f, 0f);

    private readonly FlightRig _rig = new(enemies: 0);
    private readonly HitFeedback _feedback;
    private readonly HudMarks _marks;

    public HitFeedbackTests()
    {
        SceneObject hud = _rig.Engine.Scenes.Find("HUD")!;
        SceneObject reticle = _rig.Arena.Make("ReticleFar", parent: hud);
        reticle.Attach<HudRect>().size = new Vector2(46f);
        _rig.Ship.reticleFar = reticle.Attach<HudImage>();
        SceneObject layer = _rig.Arena.Make("HitMarks", parent: hud);
        // The marks component goes on the same object as the feedback, and the tests read what is
        // drawn from its list.
        _marks = layer.Attach<HudMarks>();
        _feedback = layer.Attach<HitFeedback>();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_hit_flashes_the_target_and_marks_the_reticle_until_both_fade()
    {
        (SceneObject target, MeshRenderer hull) = Target(new Vector3(0f, 0f, 60f));
        // Kept from before the hit, to prove below that the flash leaves this material untouched
        // and that the same instance returns afterwards.
        Material own = hull.material;
        _rig.Start();
        // The round starts 17 units from the target's near face at z 57 and covers that in about
        // 0.04 s.
        Shoot(from: new Vector3(0f, 0f, 40f), velocity: new Vector3(0f, 0f, 400f), hitPlayer: false);

        _rig.Run(6);
        HudMark marker = Assert.Single(_marks.Marks);
        Assert.Equal(HudMarkShape.Cross, marker.Shape);
        Assert.Equal(_feedback.hitColor.R, marker.Color.R);
        Assert.Equal(_rig.Ship.reticleFar!.Get<HudRect>()!.ScreenPosition, marker.Centre);
        Assert.True(hull.material.emission.G > OwnGlow.G + 0.5f, "the target glows");
        Assert.Equal(OwnGlow, own.emission);

        _rig.RunSeconds(0.5f);
        Assert.Empty(_marks.Marks);
        Assert.Same(own, hull.material);
        Assert.False(target.IsRemoved);
    }

    [Fact]
    public void A_kill_shows_a_larger_marker_in_its_own_colour_and_pulses_the_counter()
    {
        (SceneObject target, _) = Target(new Vector3(0f, 0f, 60f));
        _rig.Start();
        // canons is the text that shows the count. Its resting size is read first because the
        // pulse must return to exactly this value.
        float rest = _rig.Ship.canons!.fontSize;
        Shoot(from: new Vector3(0f, 0f, 40f), velocity: new Vector3(0f, 0f, 400f), hitPlayer: false);
        _rig.Run(6);
        float hitSpan = Assert.Single(_marks.Marks).Size.X;

        // Removing the target after a hit stands for the kill. Assert.Single then also shows that
        // the kill marker takes the place of the hit marker.
        target.Remove();
        _rig.Run(2);
        HudMark kill = Assert.Single(_marks.Marks);
        Assert.Equal(_feedback.killColor.G, kill.Color.G);
        Assert.True(kill.Size.X > hitSpan * 1.4f, "larger than a hit's");
        Assert.True(_rig.Ship.canons.fontSize > rest * 1.2f, "the counter grows");

        _rig.RunSeconds(1f);
        Assert.Equal(rest, _rig.Ship.canons.fontSize);
        Assert.Empty(_marks.Marks);
    }

    /// <summary>
    /// The side is given in screen terms, where Y grows downward: a round from 30 units above the
    /// ship must draw its arc at (0, -1).
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(30f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(0f, 30f, 0f, -1f, 0f, -1f)]
    public void A_shot_on_the_ship_draws_an_arc_on_the_side_it_came_from(float x, float y, float vx, float vy, float sideX, float sideY)
    {
        _rig.Start();
        Vector3 ship = _rig.ShipTransform.Position;
        Shoot(from: ship + new Vector3(x, y, 0f), velocity: new Vector3(vx, vy, 0f) * 600f, hitPlayer: true);

        _rig.Run(6);
        HudMark arc = Assert.Single(_marks.Marks);
        Assert.Equal(HudMarkShape.Arc, arc.Shape);
        var facing = new Vector2(MathF.Cos(arc.Angle), MathF.Sin(arc.Angle));
        // Both vectors have length 1, so a dot product above 0.8 accepts an arc within about 37
        // degrees of the expected side.
        Assert.True(Vector2.Dot(facing, new Vector2(sideX, sideY)) > 0.8f, $"faces {facing}");

        _rig.RunSeconds(1.2f);
        Assert.Empty(_marks.Marks);
    }

    private (SceneObject Target, MeshRenderer Hull) Target(Vector3 position)
    {
        SceneObject target = _rig.Arena.Box("Target", position, new Vector3(6f), SceneContract.EnemyTag).Object;
        // The renderer sits on a child while the collider is on the parent, so the flash has to
        // reach the renderers below the object that was hit.
        MeshRenderer hull = _rig.Arena.Make("Hull", parent: target).Attach<MeshRenderer>();
        hull.material.emission = OwnGlow;
        return (target, hull);
    }

    private void Shoot(Vector3 from, Vector3 velocity, bool hitPlayer)
    {
        SceneObject round = _rig.Arena.Make("Round", from);
        round.Attach<SphereCollider>().radius = 0.2f;
        RigidBody body = round.Attach<RigidBody>();
        // Without gravity the round keeps a straight line, which the arc test needs for a clear
        // direction.
        body.useGravity = false;
        // At 400 to 600 units a second a round crosses several units in one step and could
        // otherwise pass through a 6-unit box unnoticed.
        body.continuous = true;
        body.Velocity = velocity;
        BulletScript bullet = round.Attach<BulletScript>();
        // The two flags are opposites, so a round can strike either the ship or an enemy, not
        // both.
        bullet.hitPlayer = hitPlayer;
        bullet.hitEnemy = !hitPlayer;
    }
}
