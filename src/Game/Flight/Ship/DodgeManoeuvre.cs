using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>The dodge roll: a sideways slide with the model rolling, then a cooldown before the next.</summary>
internal sealed class DodgeManoeuvre(ShipController ship)
{
    /// <summary>Remaining roll time; a dodge is in progress while it is above zero.</summary>
    internal float dodgeTimer;

    /// <summary>Remaining cooldown, which runs only once the roll has ended.</summary>
    internal float dodgeCool;

    public bool Rolling => dodgeTimer > 0f;

    /// <summary>Starts a roll toward the raw "Horizontal" side while "Dodge" is held and the last one has cooled.</summary>
    public void TryStart(InputState input)
    {
        if (!input.IsButtonHeld(FlightNames.Dodge) || dodgeTimer > 0f || dodgeCool > 0f)
        {
            return;
        }
        // Truncated: a half-pushed stick does not dodge.
        int side = (int)input.GetAxisRaw(FlightNames.Horizontal);
        if (side != 0)
        {
            ship.StartRoutine(ship.DodgeRoll(side));
        }
    }

    /// <summary>The roll's routine, toward side <paramref name="d"/> (-1 left, +1 right); its first pass runs at once.</summary>
    public IEnumerator<Delay?> Roll(int d)
    {
        dodgeTimer = ship.dodgeTime;
        dodgeCool = ship.dodgeCooldown;
        while (dodgeTimer > 0f)
        {
            float dt = ship.Engine.Clock.DeltaTime;
            dodgeTimer -= dt;
            ship.graphic?.Rotate(Spatial.Forward, -d * ship.dodgeRollSpeed * dt);
            ship.Steering.rb?.AddVelocityChange(ship.Transform.Right * (d * ship.dodgeForce * dt));
            yield return Delay.NextFrame;
        }
    }

    /// <summary>Per frame: the cooldown runs down by the frame time after the roll.</summary>
    public void CoolDown(float dt)
    {
        if (dodgeCool > 0f && dodgeTimer <= 0f)
        {
            dodgeCool -= dt;
        }
    }
}
