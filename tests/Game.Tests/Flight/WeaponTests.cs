/*
 * Exercises the ship's guns through held buttons: fire rate and heat, where rounds appear and how
 * they turn, which button drives which gun, and a gun with no projectile. The tests share one rig
 * per test instance. They add and tune a gun before Start, hold a button through the engine's
 * input, run frames, and then count or inspect the BulletScript components found in the arena.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class WeaponTests : IDisposable
{
    /// <summary>An exact binary fraction, so heat and shot timers compare exactly.</summary>
    private const float Frame = 0.25f;

    private readonly FlightRig _rig = new();

    public WeaponTests() => _rig.Ship.forwardSpeed = 0f;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Counts the rounds present in the arena, not shots fired, so it equals the shots when each
    /// shot makes one round and none has been removed.
    /// </summary>
    private int Rounds => _rig.Arena.All<BulletScript>().Count;

    private void Hold(string button, bool held = true) => _rig.Engine.Input.SetButton(button, held);

    [Theory]
    [InlineData(1f, 11)]
    [InlineData(0.5f, 21)]
    public void Holding_fire_shoots_on_the_timer_until_the_heat_passes_ten_and_a_short_release_cools_it(float shotCool, int shotsBeforeOverheat)
    {
        WeaponScript gun = _rig.AddGun();
        gun.shotCool = shotCool;
        _rig.Start();
        // Exactly cold, not the little below zero the first frame's cooling leaves, so the heat reaches 10 on a frame.
        gun.fire3 = 0f;
        Hold(FlightNames.Fire3);
        float held = _rig.Engine.Clock.Time;
        float lastShot = 0f;

        for (int frame = 0; frame < 80; frame++)
        {
            int before = Rounds;
            _rig.Run(1, Frame);
            if (Rounds > before)
            {
                lastShot = _rig.Engine.Clock.Time;
            }
        }

        // The first shot goes on the first held frame, at 0.25 s, and the last at 10.25 s. One
        // second apart that makes 11 shots; half a second apart it makes 21.
        Assert.Equal(shotsBeforeOverheat, Rounds);
        // The shot that takes the heat past 10 still goes: the test comes before the rise.
        Assert.Equal(10.25f, lastShot - held, 1e-4f);
        Assert.Equal(0f, _rig.HeatBar.FilledRect.Width);

        // One released frame cools the gun enough to bring the bar back from zero and let the next
        // held frame fire once more.
        Hold(FlightNames.Fire3, false);
        _rig.Run(1, Frame);
        Assert.True(_rig.HeatBar.FilledRect.Width > 0f);
        Hold(FlightNames.Fire3);
        _rig.Run(1, Frame);
        Assert.Equal(shotsBeforeOverheat + 1, Rounds);
    }

    [Theory]
    [InlineData(3, 0.3f)]
    [InlineData(1, 0f)]
    [InlineData(5, 3f)]
    public void One_shot_spawns_its_rounds_behind_the_muzzle_each_turned_by_at_most_the_spread(int count, float spread)
    {
        _rig.ShipTransform.EulerAngles = new Vector3(10f, 30f, 0f);
        WeaponScript gun = _rig.AddGun();
        gun.shotCount = count;
        gun.spread = spread;
        gun.shake = 0.4f;
        _rig.Start();
        Hold(FlightNames.Fire3);

        _rig.Run(1);

        List<BulletScript> rounds = _rig.Arena.All<BulletScript>();
        Assert.Equal(count, rounds.Count);
        // The spread is measured from the gun's forward direction looked along with world up, so
        // roll of the gun does not enter the reference angles.
        Vector3 aim = Spatial.ToEuler(Spatial.Look(gun.Transform.Forward, Spatial.Up));
        foreach (BulletScript round in rounds)
        {
            Assert.True(Vector3.Distance(gun.Transform.Position - gun.Transform.Forward, round.Transform.Position) < 1e-4f);
            Vector3 turn = round.Transform.EulerAngles - aim;
            foreach (float axis in new[] { turn.X, turn.Y, turn.Z })
            {
                // Euler differences can jump by a full turn. Adding 180 before wrapping and taking
                // it off afterwards folds them: 359.8 becomes 539.8, then 179.8, then -0.2, a turn
                // of 0.2 degrees.
                Assert.InRange(MathF.Abs(Spatial.WrapDegrees(axis + 180f) - 180f), 0f, spread + 1e-3f);
            }
            // Velocity must follow the round's own turned direction, not the gun's, or spread
            // would change the look of a round without changing its path.
            Vector3 velocity = round.Object.Get<Platform.Physics.RigidBody>()!.Velocity;
            Assert.True(Vector3.Distance(round.Transform.Forward * gun.projSpeed, velocity) < 1e-3f, $"velocity {velocity}");
        }
        if (spread > 0f)
        {
            Assert.Equal(count, rounds.Select(r => r.Transform.Rotation).Distinct().Count());
        }
        Assert.Equal(0.4f, _rig.Ship.Chase.camShake);
    }

    [Theory]
    [InlineData(true, "Fire2", false, 1f, 1)]
    [InlineData(true, "Fire2", true, 1f, 0)]
    [InlineData(true, "Fire2", false, 0f, 1)]
    [InlineData(true, "Fire3", false, 1f, 0)]
    [InlineData(false, "Fire3", true, 1f, 1)]
    [InlineData(false, "Fire3", false, 0f, 0)]
    [InlineData(false, "Fire2", false, 1f, 0)]
    public void Which_gun_fires_on_which_button(bool secondary, string button, bool boosting, float timeScale, int rounds)
    {
        // The long shot timer leaves room for one shot in the five frames, so the count says
        // whether the gun fired. Boosting stops the secondary gun but not the primary, while a
        // time scale of 0 stops the primary but not the secondary.
        _rig.AddGun(secondary).shotCool = 10f;
        _rig.Start();
        _rig.Ship.ApplyBoost(boosting);
        _rig.Engine.Clock.TimeScale = timeScale;
        Hold(button);

        _rig.Run(5);

        Assert.Equal(rounds, Rounds);
    }

    [Fact]
    public void A_gun_without_a_projectile_says_so_for_every_round_and_still_sounds()
    {
        WeaponScript gun = _rig.AddGun();
        gun.projectile = null;
        gun.shotCount = 3;
        gun.shotCool = 10f;
        gun.shotSnd = SoundLibrary.Laser;
        _rig.Start();
        // The baseline is taken after Start so that sounds begun earlier do not count. Three
        // missing rounds give three log lines but one sound, since the sound belongs to the shot.
        long sounds = _rig.Engine.SoundBoard.Started;
        Hold(FlightNames.Fire3);

        _rig.Run(5);

        Assert.Equal(3, _rig.Engine.Log.Count(FlightNames.NoProjectile));
        Assert.Equal(sounds + 1, _rig.Engine.SoundBoard.Started);
        Assert.Equal(0, Rounds);
    }
}
