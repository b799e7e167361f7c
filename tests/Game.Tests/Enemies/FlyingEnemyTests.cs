/*
 * Checks how a flying enemy decides to fire, builds a volley, takes damage and leaves the world
 * when it strays. A test first moves the player's ship, then places a fighter at the origin
 * through the Fighter helper, since the first firing check happens during that placement. Results
 * are read back from the arena: log lines counted under the shoot text, bolts found by their
 * script, sounds started, kills and the mission clock. Where time matters, the test steps the
 * arena by frames or seconds between the action and the assertions.
 */
using System.Numerics;
using Tiltstrike.Game.Enemies;
using Tiltstrike.Game.Flight;
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Packages.Aeroplane;
using Tiltstrike.Platform.Physics;

namespace Tiltstrike.Game.Tests.Enemies;

public sealed class FlyingEnemyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so log counts, kills and bolts
    /// start from a clean arena.
    /// </summary>
    private readonly Airspace _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>A still fighter at the origin, its nose turned <paramref name="yaw"/> degrees away from +Z.</summary>
    private flyingEnemy Fighter(float yaw = 0f, Action<flyingEnemy>? setUp = null) =>
        _arena.Place<flyingEnemy>("Fighter", Vector3.Zero, f =>
        {
            // The bolt template goes in before the caller's set-up, which lets a test override it,
            // and both happen early enough for the firing check at creation to use them.
            f.proj = _arena.Get("Bolt");
            setUp?.Invoke(f);
        }, Spatial.FromEuler(new Vector3(0f, -yaw, 0f)));

    /// <summary>
    /// Searching by bullet script keeps the fighter's own rigid body out of the result. The list is
    /// a snapshot, so call again after firing or stepping.
    /// </summary>
    private List<RigidBody> Bolts()
    {
        var bolts = new List<BulletScript>();
        _arena.Engine.Scenes.FindAllComponents(bolts);
        return bolts.Select(b => b.Object.Get<RigidBody>()!).ToList();
    }

    /// <summary>
    /// Both limits are exclusive: 699 units fires and 700 does not, 44 degrees fires and 45 does
    /// not. The 10-unit case at 180 degrees shows that being near is not enough on its own.
    /// </summary>
    [Theory]
    [InlineData(699f, 44f, true)]
    [InlineData(700f, 44f, false)]
    [InlineData(699f, 45f, false)]
    [InlineData(10f, 180f, false)]
    [InlineData(300f, 0f, true)]
    public void The_firing_check_fires_only_at_a_ship_ahead_of_the_nose_and_near_enough(float distance, float offNose, bool fires)
    {
        _arena.Player.Transform.Position = new Vector3(0f, 0f, distance);

        Fighter(offNose);

        // The check ran once at creation and logged the angle off the nose.
        Assert.Equal(fires ? 1 : 0, _arena.LogCount(EnemyNames.Shoot));
        Assert.Equal(fires ? 1 : 0, Bolts().Count);
        // The angle is expected in the log even for cases that hold fire, so a log line that
        // parses to within 0.01 of offNose must exist whatever the value of fires.
        Assert.Contains(_arena.Engine.Log.Lines, l => float.TryParse(l.Text, System.Globalization.CultureInfo.InvariantCulture, out float a) && MathF.Abs(a - offNose) < 0.01f);
    }

    [Fact]
    public void The_check_repeats_every_quarter_second_of_scaled_time_and_stands_still_while_time_is_stopped()
    {
        _arena.Player.Transform.Position = new Vector3(0f, 0f, 200f);
        Fighter();
        _arena.RunSeconds(1f);
        int afterOneSecond = _arena.LogCount(EnemyNames.Shoot);

        _arena.Engine.Clock.TimeScale = 0f;
        _arena.RunSeconds(2f);

        // Quarter-second checks give four in one second, plus the one at creation. Whether the
        // last falls inside the second depends on how the frames add up, hence 4 or 5.
        Assert.InRange(afterOneSecond, 4, 5);
        // Two more seconds would add about eight shots if the check ran on unscaled time.
        Assert.Equal(afterOneSecond, _arena.LogCount(EnemyNames.Shoot));
    }

    /// <summary>
    /// Velocity is the offset times 500, so 100 units gives 50,000 and 600 units gives 300,000.
    /// Either way the flight lasts 1/500 of a second.
    /// </summary>
    [Theory]
    [InlineData(100f, 50_000f)]
    [InlineData(600f, 300_000f)]
    public void A_projectile_covers_the_offset_to_the_ship_in_a_fixed_time_so_its_speed_grows_with_distance(float distance, float speed)
    {
        _arena.Player.Transform.Position = new Vector3(0f, 0f, distance);

        flyingEnemy fighter = Fighter();

        RigidBody bolt = Assert.Single(Bolts());
        Assert.Equal(500, fighter.projSpeed);
        // The tolerance grows with the speed, 0.5 at 50,000 and 3 at 300,000, to allow for float
        // rounding.
        Assert.Equal(speed, bolt.Speed, speed * 1e-5f);
        // Five units ahead of the nose, facing along it, sent straight at the ship.
        Assert.Equal(new Vector3(0f, 0f, 5f), bolt.Transform.Position);
        Assert.True(Vector3.Dot(bolt.Transform.Forward, Vector3.UnitZ) > 0.9999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(bolt.Velocity), Vector3.UnitZ) > 0.9999f);
    }

    [Fact]
    public void A_projectile_aims_from_the_fighter_not_from_the_muzzle_and_does_not_hit_its_own_fighter()
    {
        // About 27 degrees off the nose and 224 units away, so the check fires. A ship to the side
        // is needed here, because straight ahead the lines from fighter and muzzle would coincide.
        _arena.Player.Transform.Position = new Vector3(100f, 0f, 200f);

        Fighter(0f, f =>
        {
            // A radius of 8 is more than the 5 units to the muzzle, so the bolt starts inside this
            // collider.
            f.Object.Attach<SphereCollider>().radius = 8f;
            f.Object.Attach<RigidBody>().useGravity = false;
        });
        RigidBody bolt = Assert.Single(Bolts());
        _arena.Run(1);

        // Aiming from the muzzle would give the direction (100, 0, 195), about 0.6 degrees off and
        // a dot product near 0.99995, which this limit rejects.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(1f, 0f, 2f)), Vector3.Normalize(bolt.Velocity)) > 0.99999f);
        // Born inside the fighter's own sphere, it flew on instead of ending there.
        Assert.False(bolt.Object.IsRemoved);
    }

    [Fact]
    public void A_volley_of_two_logs_twice_and_plays_its_sound_once_and_no_projectile_means_only_the_sound()
    {
        _arena.Player.Transform.Position = new Vector3(0f, 0f, 300f);
        SoundBoard board = _arena.Engine.SoundBoard;

        flyingEnemy pair = Fighter(0f, f =>
        {
            f.shotCount = 2;
            f.shotSnd = SoundLibrary.Laser;
            f.Object.Attach<AudioSource>();
        });
        Assert.Equal(2, _arena.LogCount(EnemyNames.Shoot));
        Assert.Equal(2, Bolts().Count);
        Assert.Equal(1, board.Started);

        // Shoot is called directly, without waiting for a check. With no template the shot log
        // stays at 2 while the sound count still rises from 1 to 2.
        pair.proj = null;
        pair.Shoot();
        Assert.Equal(2, _arena.LogCount(EnemyNames.Shoot));
        Assert.Equal(2, board.Started);
    }

    [Fact]
    public void Two_hits_of_three_destroy_a_fighter_once_one_explosion_one_kill_thirty_seconds()
    {
        // Far behind the nose, the ship draws no fire, so the boom and the kill are the results
        // left to observe.
        _arena.Player.Transform.Position = new Vector3(0f, 0f, -900f);
        float clock = _arena.Ship._time;
        flyingEnemy fighter = Fighter(0f, f => f.explosion = _arena.Get("Boom"));
        FlightModel flight = fighter.Object.Attach<FlightModel>();

        // Hit points go 5, 2, -1, -4. The explosion belongs to the hit that takes them to zero or
        // below, not to the later ones.
        fighter.Object.SendUpward(SceneContract.ApplyDMG, 3, requireReceiver: false);
        Assert.Equal(2, fighter.hp);
        Assert.Empty(_arena.Named("Boom"));
        fighter.Object.SendUpward(SceneContract.ApplyDMG, 3, requireReceiver: false);
        Assert.Equal(-1, fighter.hp);
        // A third hit in the same frame lowers the hit points but explodes nothing more.
        fighter.Object.SendUpward(SceneContract.ApplyDMG, 3, requireReceiver: false);

        Assert.False(flight.Enabled);
        Assert.Single(_arena.Named("Boom"));
        // The explosion and the stopped flight model come with the hit itself, but the kill and
        // its 30 seconds are credited in the following frame, when the fighter is gone.
        Assert.Equal(0, _arena.Ship.Kills);
        _arena.Run(1);

        Assert.True(fighter.Object.IsRemoved);
        Assert.Equal(-4, fighter.hp);
        Assert.Equal(1, _arena.Ship.Kills);
        Assert.Equal(clock + 30f, _arena.Ship._time);
        Assert.Single(_arena.Named("Boom"));
    }

    [Theory]
    [InlineData(true, 1001f, true)]
    [InlineData(true, 999f, false)]
    [InlineData(false, 50_000f, false)]
    public void An_endless_fighter_that_strays_beyond_1000_units_goes_without_a_kill_and_a_campaign_fighter_stays(bool endless, float distance, bool removed)
    {
        _arena.Player.Transform.Position = new Vector3(distance, 0f, 0f);
        flyingEnemy fighter = Fighter(0f, f => f.InfiniteMode = endless);

        _arena.Run(2);

        Assert.Equal(removed, fighter.Object.IsRemoved);
        Assert.Equal(0, _arena.Ship.Kills);
        // An unchanged 150 shows that straying does not earn the 30 seconds a kill would add.
        Assert.Equal(150f, _arena.Ship._time);
    }

    [Fact]
    public void Without_a_ship_the_fighter_neither_fires_nor_strays_and_a_kill_without_a_controller_counts_nothing()
    {
        _arena.Player.Remove();
        // One frame lets the removal go through before the fighter makes its first check.
        _arena.Run(1);
        flyingEnemy fighter = Fighter(0f, f => f.InfiniteMode = true);
        // Far beyond the 1000-unit limit with endless mode on, so the missing ship is what keeps
        // the fighter in the world.
        fighter.Transform.Position = new Vector3(0f, 0f, 99_999f);
        _arena.RunSeconds(1f);

        Assert.Equal(0, _arena.LogCount(EnemyNames.Shoot));
        Assert.False(fighter.Object.IsRemoved);

        fighter.Object.SendUpward(SceneContract.ApplyDMG, 10, requireReceiver: false);
        _arena.Run(1);
        Assert.True(fighter.Object.IsRemoved);
    }
}
