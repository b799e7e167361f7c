using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Game.Flight;

public sealed partial class ShipController
{
    /// <summary>One physics step of flight: camera, brake, pointer lock, reticles, cleared check, steering, speed, dodge.</summary>
    protected override void OnPhysicsStep()
    {
        float dt = Engine.Clock.DeltaTime;
        InputState input = Engine.Input;
        Transform ship = Transform;

        Chase.Zoom(dt);
        Steering.ReadBrake(input);
        Cursor.Update(input);
        _reticles.Track(ship.Position, ship.Rotation, dt);
        _reticles.Place(ship.Position, ship.Rotation, drawn: false);
        if (Engine.Scenes.CountWithTag(SceneContract.EnemyTag) == 0)
        {
            Win();
        }
        Chase.Shake(dt);
        _counter.Show();
        Vector3 tilt = Steering.Tilt;
        Chase.Follow(ship, tilt, dt);
        if (!Dodge.Rolling)
        {
            Steering.Bank(ship, input.GetAxis(FlightNames.Horizontal), dt);
        }
        Steering.Steer(ship, tilt, dt, Dodge.Rolling);
        Steering.Accelerate(ship, dt);
        Dodge.TryStart(input);
    }

    /// <summary>
    /// After the frame's steps the reticles move again onto the ship and camera as drawn (between their last
    /// two step poses), so they glide with the picture instead of hopping at the physics rate.
    /// </summary>
    protected override void OnLateFrame()
    {
        (Vector3 position, Quaternion rotation) = Engine.Poses.PoseOf(Transform);
        _reticles.Place(position, rotation, drawn: true);
    }

    /// <summary>The dodge: the model rolls toward side <paramref name="d"/> (-1 left, +1 right) while the ship slides that way.</summary>
    public IEnumerator<Delay?> DodgeRoll(int d) => Dodge.Roll(d);
}
