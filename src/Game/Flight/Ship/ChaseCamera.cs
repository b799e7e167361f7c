using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>The ship's chase camera: boost field of view, aim at a point ahead, sway with the tilt and shake.</summary>
internal sealed class ChaseCamera(ShipController ship)
{
    private const float SwayScale = 3f;
    private const float AimDistance = 20f;

    /// <summary>Current sway offset, added to the rest position.</summary>
    internal Vector3 camOffset;

    /// <summary>Remaining shake; doubles as its amplitude.</summary>
    internal float camShake;

    /// <summary>Current shake offset, added to the camera position.</summary>
    internal Vector3 shakeVector;

    /// <summary>Eases the field of view toward the boost or cruise value.</summary>
    public void Zoom(float dt)
    {
        if (ship.cam is not null)
        {
            ship.cam.fieldOfView = Spatial.Lerp(ship.cam.fieldOfView, ship.boosting ? ship.boostFov : ship.fov, dt);
        }
    }

    /// <summary>A larger shake replaces a smaller one; otherwise shakes add up.</summary>
    public void AddShake(float s)
    {
        if (camShake < s)
        {
            camShake = s;
        }
        else
        {
            camShake += s;
        }
    }

    /// <summary>Runs the shake down and draws its new offset from the cosmetic stream.</summary>
    public void Shake(float dt)
    {
        if (camShake <= 0f)
        {
            return;
        }
        camShake -= dt;
        shakeVector = new Vector3(Signed(), Signed(), Signed()) * camShake;
    }

    /// <summary>Turns the camera toward a point ahead of the ship and places it with its sway and shake.</summary>
    public void Follow(Transform shipTransform, Vector3 tilt, float dt)
    {
        if (ship.cam is null)
        {
            return;
        }
        Transform camera = ship.cam.Transform;
        Vector3 aim = shipTransform.Position + shipTransform.Forward * AimDistance - camera.Position;
        camera.Rotation = Spatial.Slerp(camera.Rotation, Spatial.Look(aim, shipTransform.Up), dt * ship.camSpeed);
        // The camera lags opposite the pitch: it rises as the nose drops.
        var swayTarget = new Vector3(SwayScale * tilt.X, -SwayScale * tilt.Z, 0f);
        camOffset = Spatial.Lerp(camOffset, swayTarget, dt * ship.camSpeed);
        camera.LocalPosition = ship.camRestPos + camOffset + shakeVector;
    }

    private float Signed() => (float)(ship.Engine.CosmeticRandom.NextDouble() * 2.0 - 1.0);
}
