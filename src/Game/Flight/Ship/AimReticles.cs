using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>The two aiming reticles: placed on points ahead of the ship, coloured by what the far one points at.</summary>
internal sealed class AimReticles(ShipController ship)
{
    private const float FarDistance = 100f;
    private const float CloseDistance = 20f;

    private static readonly Rgba s_onEnemy = new(1f, 0f, 0f, 1f);
    private static readonly Rgba s_onFinish = new(0f, 1f, 0f, 1f);
    private static readonly Rgba s_onOther = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Moves both reticles onto the screen projection of points ahead of the ship, either as simulated
    /// (<paramref name="drawn"/> false) or as drawn between the last two step poses.
    /// </summary>
    public void Place(Vector3 position, Vector3 forward, bool drawn)
    {
        Camera? main = Camera.FindMain(ship.Engine);
        if (main is null)
        {
            return;
        }
        if (ship.reticleFar is not null)
        {
            ship.reticleFar.Get<HudRect>()?.SetScreenPosition(Project(main, position + forward * FarDistance, drawn));
        }
        if (ship.reticleClose is not null)
        {
            ship.reticleClose.Get<HudRect>()?.SetScreenPosition(Project(main, position + forward * CloseDistance, drawn));
        }
    }

    /// <summary>Red on a target, green on the finish zone, white on anything else; unchanged when nothing is hit.</summary>
    public void Colour()
    {
        HudImage? far = ship.reticleFar;
        HudImage? close = ship.reticleClose;
        if (far is null || close is null || Camera.FindMain(ship.Engine) is not { } main)
        {
            return;
        }
        ScreenRay ray = main.ScreenPointToRay(far.Get<HudRect>()?.ScreenPosition ?? far.ScreenRect.Centre);
        if (!ship.Engine.Physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, Layers.All, includeTriggers: true, out RayHit hit))
        {
            return;
        }
        Rgba colour = s_onOther;
        if (hit.Object.Tag == SceneContract.EnemyTag)
        {
            colour = s_onEnemy;
        }
        else if (hit.Object.Tag == SceneContract.FinishTag)
        {
            ship.Engine.Log.Info(hit.Object.Name);
            colour = s_onFinish;
        }
        far.color = colour;
        close.color = colour;
    }

    private static Vector2 Project(Camera camera, Vector3 world, bool drawn)
    {
        Vector3 screen = drawn ? camera.DrawnWorldToScreen(world) : camera.WorldToScreen(world);
        return new Vector2(screen.X, screen.Y);
    }
}
