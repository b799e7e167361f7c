/*
 * Checks a ground turret's aiming, firing conditions, volleys and death against a single ship. The
 * constructor builds the turret, its separate head, a hidden explosion and the ship; each test
 * then changes one condition, steps the arena and counts the rounds in the world. Engage skips
 * target finding and sets the barrel on or off the ship, so that timing can be checked frame by
 * frame. Tests that leave it out also cover how the turret finds its target.
 */
using System.Numerics;
using Tiltstrike.Game.Enemies;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Enemies;

public sealed class TurretTests : IDisposable
{
    private static readonly Vector3 HeadPosition = new(0f, 2f, 0f);

    private readonly Arena _arena = new();
    private readonly TurretScript _turret;
    private readonly Transform _head;
    private readonly SceneObject _explosion;
    private readonly RigidBody _target;

    /// <summary>
    /// A turret at the origin with its head two units up, looking along +X, and the player's ship at rest 50
    /// units ahead along +Z. Its rounds have no collider, so every volley stays in the world to be counted.
    /// </summary>
    public TurretTests()
    {
        SceneObject turret = _arena.Box("Turret", Vector3.Zero, new Vector3(2f, 2f, 2f), SceneContract.EnemyTag).Object;
        turret.Attach<AudioSource>();
        _turret = turret.Attach<TurretScript>();
        _head = _arena.Make("Head", HeadPosition, turret).Transform;
        // The ship lies along +Z, so the head starts 90 degrees off and a turn towards the target
        // is easy to detect.
        _head.Rotation = Spatial.Look(Spatial.Right);
        _explosion = _arena.Make("Explosion", HeadPosition, turret);
        // Hidden until the turret dies, when it must appear and outlive its parent.
        _explosion.Active = false;
        _turret.turret = _head;
        _turret.deathEffect = _explosion;
        _turret.proj = _arena.Template(Arena.Bolt);
        _turret.projSpeed = 100f;
        _turret.range = 100f;
        // Fast enough to bring the head onto the ship within a few frames.
        _turret.rotateSpeed = 1000f;
        _turret.spread = 0f;
        // Longer than the short runs below, so one engagement gives a single volley unless a test
        // sets a shorter cooldown.
        _turret.cooldown = 10f;

        // At head height, which keeps the line of aim level.
        SceneObject ship = _arena.Make("Ship", HeadPosition + new Vector3(0f, 0f, 50f), tag: SceneContract.PlayerTag);
        ship.Attach<SphereCollider>();
        _target = ship.Attach<RigidBody>();
        _target.useGravity = false;
        _target.angularDrag = 0f;
    }

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// Rounds stay in the world, so this is also the total fired so far.
    /// </summary>
    private int Rounds => _arena.All<BulletScript>().Count;

    /// <summary>The target set from the start, so no frame goes to finding it.</summary>
    private void Engage(float headOffsetDegrees = 0f)
    {
        _turret.target = _target.Transform;
        Vector3 toTarget = _target.Transform.Position - HeadPosition;
        // The offset is a turn about the world's up axis applied after the look rotation, so on a
        // level aim it is exactly the angle between barrel and target.
        _head.Rotation = Spatial.AxisAngle(Spatial.Up, headOffsetDegrees) * Spatial.Look(toTarget);
    }

    /// <summary>
    /// The range of 100 is exclusive and measured from the head: 99.99 is engaged, 100 is not.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(99.99f, true)]
    [InlineData(150f, false)]
    [InlineData(20f, true)]
    public void A_ship_at_the_range_or_beyond_is_left_alone(float distance, bool engaged)
    {
        _target.Transform.Position = HeadPosition + new Vector3(0f, 0f, distance);

        // Leaves frames for finding the ship, turning and firing.
        _arena.Run(5);

        Assert.Equal(engaged, Spatial.Angle(Spatial.Right, _head.Forward) > 1f);
        Assert.Equal(engaged ? 1 : 0, Rounds);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.55f, false)]
    [InlineData(10f, false)]
    public void It_fires_only_while_the_barrel_points_within_half_a_degree(float offset, bool fires)
    {
        // Freezes the head, otherwise the turret would correct the offset before the angle could
        // be tested.
        _turret.rotateSpeed = 0f;
        Engage(offset);

        _arena.Run(3);

        Assert.Equal(fires ? 1 : 0, Rounds);
    }

    /// <summary>
    /// The timer drops by the frame time before it is tested. From 0.25, frame 2 brings it to
    /// exactly 0 and fires; from 0.26, frame 2 leaves 0.01 and frame 3 fires. Each volley sets it
    /// back to 0.5, four frames of 0.125.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1, 5, 9, 13 })]
    [InlineData(0.25f, new[] { 2, 6, 10, 14 })]
    [InlineData(0.26f, new[] { 3, 7, 11, 15 })]
    public void Volleys_follow_the_cooldown_and_a_cool_of_exactly_zero_is_ready(float cool, int[] volleyFrames)
    {
        _turret.cooldown = 0.5f;
        _turret.cool = cool;
        Engage();
        var fired = new List<int>();

        for (int frame = 1; frame <= 16; frame++)
        {
            int before = Rounds;
            // 0.125 and 0.5 are exact in binary, so the timer can land on zero without rounding
            // error.
            _arena.Run(1, 0.125f);
            if (Rounds > before)
            {
                fired.Add(frame);
            }
        }

        Assert.Equal(volleyFrames, fired);
    }

    /// <summary>
    /// The lead is the ship's forward direction times its speed and the flight time. At 50 units
    /// and round speed 100 that is 0.5 s, so a speed of 10 puts it 5 units along the nose, even
    /// when the ship moves backwards or sideways. At rest the lead is the ship's own position.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 0f, -10f)]
    [InlineData(0f, 0f, 0f)]
    public void The_lead_point_lies_ahead_of_the_ships_nose_whichever_way_it_moves(float vx, float vy, float vz)
    {
        Transform ship = _target.Transform;
        ship.Rotation = Spatial.Look(Spatial.Right);
        _target.Velocity = new Vector3(vx, vy, vz);
        Engage();

        _arena.Run(1);

        // Worked out after the frame, because the moving ship has already shifted and
        // CalculateLead uses its present position.
        float flightTime = Vector3.Distance(HeadPosition, ship.Position) / _turret.projSpeed;
        Vector3 lead = _turret.CalculateLead();
        Assert.True(Vector3.Distance(ship.Position + ship.Forward * (_target.Speed * flightTime), lead) < 1e-3f, $"lead {lead}");
        Assert.True(Spatial.Angle(lead - HeadPosition, _head.Forward) < 0.1f, "the head points at the lead");
    }

    [Theory]
    [InlineData(8, false, true)]
    [InlineData(9, false, false)]
    [InlineData(8, true, false)]
    public void A_blocked_line_holds_fire_and_the_first_clear_frame_fires(int wallLayer, bool wallIsTrigger, bool blocks)
    {
        BoxCollider wall = _arena.Box("Rock", HeadPosition + new Vector3(0f, 0f, 25f), new Vector3(10f, 10f, 1f), trigger: wallIsTrigger);
        wall.Object.Layer = wallLayer;
        // Selects layer 8 alone. A wall on layer 9 falls outside the mask, and a trigger on layer
        // 8 does not block either.
        _turret.sceneMask = 1 << 8;
        Engage();

        _arena.Run(10);
        Assert.Equal(blocks ? 0 : 1, Rounds);
        // Held fire must not start the cooldown, or the clear frame below would still have to
        // wait.
        Assert.Equal(blocks, _turret.cool <= 0f);

        wall.Object.Active = false;
        _arena.Run(1);
        Assert.Equal(1, Rounds);
    }

    [Fact]
    public void A_volley_of_three_spreads_each_round_on_its_own_and_sounds_once()
    {
        // Off to the side and slightly raised, so the spread is tested around an aim with both yaw
        // and pitch.
        _target.Transform.Position = HeadPosition + Vector3.Normalize(new Vector3(1f, 0.2f, 3f)) * 40f;
        _turret.shotCount = 3;
        _turret.spread = 3f;
        _turret.shotSnd = SoundLibrary.Laser;
        Engage();
        long sounds = _arena.Engine.SoundBoard.Started;

        _arena.Run(1);

        List<BulletScript> rounds = _arena.All<BulletScript>();
        Assert.Equal(3, rounds.Count);
        Assert.Equal(sounds + 1, _arena.Engine.SoundBoard.Started);
        Vector3 aim = Spatial.ToEuler(Spatial.Look(_head.Forward));
        foreach (BulletScript round in rounds)
        {
            // Rounds start one unit behind the head along the barrel.
            Assert.True(Vector3.Distance(HeadPosition - _head.Forward, round.Transform.Position) < 1e-4f);
            Vector3 turn = round.Transform.EulerAngles - aim;
            foreach (float axis in new[] { turn.X, turn.Y, turn.Z })
            {
                // Folds a difference across the 360-degree seam: 359 becomes 539, wraps to 179 and
                // ends as -1, which is within the spread of 3.
                Assert.InRange(MathF.Abs(Spatial.WrapDegrees(axis + 180f) - 180f), 0f, 3f + 1e-3f);
            }
            // Each round flies along its own spread direction, not along the barrel.
            Assert.True(Vector3.Distance(round.Transform.Forward * 100f, round.Object.Get<RigidBody>()!.Velocity) < 1e-3f);
        }
        Assert.Equal(3, rounds.Select(r => r.Transform.Rotation).Distinct().Count());
    }

    /// <summary>
    /// Death must not depend on having a target, so the cases cover a ship in range, one out of
    /// range and none active.
    /// </summary>
    [Theory]
    [InlineData(50f)]
    [InlineData(500f)]
    [InlineData(null)]
    public void Damage_is_taken_at_once_and_the_turret_dies_in_its_next_pass_leaving_its_explosion(float? shipDistance)
    {
        if (shipDistance is { } distance)
        {
            _target.Transform.Position = HeadPosition + new Vector3(0f, 0f, distance);
        }
        else
        {
            _target.Object.Active = false;
        }
        _arena.Run(2);

        _turret.Object.Send(SceneContract.ApplyDMG, 5);
        Assert.Equal(-4, _turret.hp);
        // From 1 hit point, 5 damage leaves -4 at once, but removal waits for the turret's next
        // update.
        Assert.False(_turret.Object.IsRemovalPending);

        _arena.Run(1);

        Assert.True(_turret.Object.IsRemoved);
        Assert.Equal(0, _arena.Engine.Scenes.CountWithTag(SceneContract.EnemyTag));
        Assert.Same(_explosion, _arena.Engine.Scenes.Find("Explosion"));
        // The explosion has to be detached before the turret goes, or it would be removed along
        // with its parent. Its world position must survive the detaching.
        Assert.Null(_explosion.Parent);
        Assert.Equal(HeadPosition, _explosion.Transform.Position);
    }
}
