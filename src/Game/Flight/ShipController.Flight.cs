using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

public sealed partial class ShipController
{
    private const float TiltSmoothing = 15f;
    private const float BankTangent = 0.75f;

    /// <summary>One physics step of flight: camera, brake, pointer lock, reticles, cleared check, steering, speed, dodge.</summary>
    protected override void OnPhysicsStep()
    {
        float dt = Engine.Clock.DeltaTime;
        InputState input = Engine.Input;
        Transform ship = Transform;

        Chase.Zoom(dt);
        // "Brake" is Caps Lock and the pad's B (joystick button 1) in the shipped input map, and rebindable.
        braking = input.IsButtonHeld(FlightNames.Brake);
        Cursor.Update(input);
        _reticles.Place(ship.Position, ship.Forward, drawn: false);
        if (Engine.Scenes.CountWithTag(FlightNames.EnemyTag) == 0)
        {
            Win();
        }
        Chase.Shake(dt);
        _counter.Show();
        Vector3 tilt = Tilt;
        Chase.Follow(ship, tilt, dt);
        if (!Dodge.Rolling)
        {
            Bank(ship, input.GetAxis(FlightNames.Horizontal), dt);
        }
        Steer(ship, tilt, dt);
        Accelerate(ship, dt);
        Dodge.TryStart(input);
    }

    /// <summary>
    /// After the frame's steps the reticles move again onto the ship and camera as drawn (between their last
    /// two step poses), so they glide with the picture instead of hopping at the physics rate.
    /// </summary>
    protected override void OnLateFrame()
    {
        (Vector3 position, Quaternion rotation) = Engine.Poses.PoseOf(Transform);
        _reticles.Place(position, Vector3.Transform(Spatial.Forward, rotation), drawn: true);
    }

    private void Bank(Transform ship, float horizontal, float dt)
    {
        if (graphic is null)
        {
            return;
        }
        Vector3 bankedUp = ship.TransformDirection(new Vector3(BankTangent * horizontal, 1f, 0f));
        graphic.Rotation = Spatial.Slerp(graphic.Rotation, Spatial.Look(ship.Forward, bankedUp), dt * rollSpeed);
    }

    private void Steer(Transform ship, Vector3 tilt, float dt)
    {
        xIn = Spatial.Lerp(xIn, tilt.X * sensetivity, dt * TiltSmoothing);
        yIn = Spatial.Lerp(yIn, -tilt.Z * sensetivity, dt * TiltSmoothing);
        if (boosting)
        {
            xIn *= 0.5f;
            yIn *= 0.5f;
        }
        if (Dodge.Rolling)
        {
            return;
        }
        ship.Rotate(Spatial.Up, dt * xIn);
        ship.Rotate(Spatial.Right, dt * yIn);
    }

    private void Accelerate(Transform ship, float dt)
    {
        float target = boosting ? boostSpeed : braking ? brakeSpeed : forwardSpeed;
        curSpeed = Spatial.Lerp(curSpeed, target, dt * acceleration);
        rb?.AddVelocityChange(ship.Forward * (curSpeed * dt));
    }

    /// <summary>The dodge: the model rolls toward side <paramref name="d"/> (-1 left, +1 right) while the ship slides that way.</summary>
    public IEnumerator<Delay?> DodgeRoll(int d) => Dodge.Roll(d);
}
