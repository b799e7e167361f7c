using Tiltstrike.Game.Enemies;
using Tiltstrike.Game.Flight.Ship;
using Tiltstrike.Platform.Packages.Haptics;
using Tiltstrike.Platform.Physics;

namespace Tiltstrike.Game.Flight;

public sealed partial class ShipController
{
    /// <summary>Per frame: reticle colour, level clock, dodge cooldown, armour check and health bar.</summary>
    protected override void OnFrame()
    {
        float dt = Engine.Clock.DeltaTime;
        _reticles.Colour();
        bool died = false;
        // A practice run has no clock: it neither shows nor runs out; a completed level's clock has stopped.
        if (Get<Tutorial>() is null && !_completion.Finished)
        {
            died = RunClock(dt);
        }
        Dodge.CoolDown(dt);
        // A ship out of time and armour in the same frame dies once: one fail event, one score post.
        if (armour <= 0 && !died && !_completion.Finished)
        {
            Enabled = false;
            Death();
        }
        _armourBar.Show();
    }

    /// <summary>Runs the level clock; true when time ran out and the ship died.</summary>
    private bool RunClock(float dt)
    {
        if (!_clock.Run(dt))
        {
            return false;
        }
        Enabled = false;
        Death();
        return true;
    }

    /// <summary>Message "ApplyDMG": armour falls without a floor; the warning pattern plays.</summary>
    public void ApplyDMG(int d)
    {
        armour -= d;
        Get<HapticFeedback>()?.Warning();
        // The hit shows on the armour bar too.
        _armourBar.Flash();
    }

    /// <summary>Every target is gone: the way out opens.</summary>
    public void Win() => Doorway.Open();

    /// <summary>Held in the finish zone long enough: the level is complete (or, after the last, the credits roll).</summary>
    public void FinalWin() => _completion.Complete();

    /// <summary>The ship is lost: fail event, best endless score kept and posted, heavy haptic, failure panels.</summary>
    public void Death() => _death.Run();

    /// <summary>Message "Respawn" at the end of the rewarded countdown: half armour if destroyed, a minute more if nearly out of time.</summary>
    public void Respawn()
    {
        if (armour <= 0)
        {
            armour = armourMax / 2;
        }
        if (_time <= 10f)
        {
            _time += 60f;
        }
        Enabled = true;
    }

    protected override void OnTriggerEntered(Collider other) => WallCourseTrigger.Entered(other);

    protected override void OnTriggerStaying(Collider other)
    {
        if (_finishZone.Staying(other, Engine.Clock.DeltaTime))
        {
            FinalWin();
        }
    }

    protected override void OnTriggerExited(Collider other) => _finishZone.Exited(other);
}
