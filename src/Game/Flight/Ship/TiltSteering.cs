using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>Flight by tilt: the tilt neutral, smoothed turn rates, the model's bank and the speed along the nose.</summary>
internal sealed class TiltSteering(ShipController ship)
{
    private const float TiltSmoothing = 15f;
    private const float BankTangent = 0.75f;

    /// <summary>Tilt neutral in g, fixed at level start.</summary>
    internal Vector3 a0;

    /// <summary>Smoothed yaw rate, degrees per second.</summary>
    internal float xIn;

    /// <summary>Smoothed pitch rate, degrees per second.</summary>
    internal float yIn;

    /// <summary>Commanded speed, units per second.</summary>
    internal float curSpeed;

    /// <summary>Brake held, read on every physics step.</summary>
    internal bool braking;

    /// <summary>The ship's own body, taken at level start.</summary>
    internal RigidBody? rb;

    /// <summary>Tilt delta: the accelerometer reading less the neutral, in g.</summary>
    public Vector3 Tilt => ship.Engine.Input.Acceleration - a0;

    /// <summary>Fixes the tilt neutral from one reading, which is logged, and takes the ship's body.</summary>
    public void Calibrate()
    {
        Vector3 reading = ship.Engine.Input.Acceleration;
        ship.Engine.Log.Info($"Acceleration at start: ({reading.X:0.###}, {reading.Y:0.###}, {reading.Z:0.###})");
        // Only x and z are ever used: sideways neutral 0, forward neutral -0.75 g, whatever the device reads.
        a0 = new Vector3(0f, reading.Y, -0.75f);
        rb = ship.Get<RigidBody>();
    }

    public void ReadBrake(InputState input) =>
        // "Brake" is Caps Lock and the pad's B (joystick button 1) in the shipped input map, and rebindable.
        braking = input.IsButtonHeld(FlightNames.Brake);

    /// <summary>Banks the model toward the steering input, apart from the flight direction.</summary>
    public void Bank(Transform shipTransform, float horizontal, float dt)
    {
        if (ship.graphic is null)
        {
            return;
        }
        Vector3 bankedUp = shipTransform.TransformDirection(new Vector3(BankTangent * horizontal, 1f, 0f));
        ship.graphic.Rotation = Spatial.Slerp(ship.graphic.Rotation, Spatial.Look(shipTransform.Forward, bankedUp), dt * ship.rollSpeed);
    }

    /// <summary>Smooths the turn rates toward the tilt and turns the ship, unless <paramref name="rolling"/>.</summary>
    public void Steer(Transform shipTransform, Vector3 tilt, float dt, bool rolling)
    {
        xIn = Spatial.Lerp(xIn, tilt.X * ship.sensetivity, dt * TiltSmoothing);
        yIn = Spatial.Lerp(yIn, -tilt.Z * ship.sensetivity, dt * TiltSmoothing);
        if (ship.boosting)
        {
            xIn *= 0.5f;
            yIn *= 0.5f;
        }
        if (rolling)
        {
            return;
        }
        shipTransform.Rotate(Spatial.Up, dt * xIn);
        shipTransform.Rotate(Spatial.Right, dt * yIn);
    }

    /// <summary>Eases the commanded speed toward boost, brake or cruise and adds it along the nose.</summary>
    public void Accelerate(Transform shipTransform, float dt)
    {
        float target = ship.boosting ? ship.boostSpeed : braking ? ship.brakeSpeed : ship.forwardSpeed;
        curSpeed = Spatial.Lerp(curSpeed, target, dt * ship.acceleration);
        rb?.AddVelocityChange(shipTransform.Forward * (curSpeed * dt));
    }
}
