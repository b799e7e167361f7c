using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight.Ship;

/// <summary>
/// The two aiming reticles, both on the line the primary guns fire along so that they show where the shots go
/// despite the chase camera sitting above the guns: the far one on the first thing that line meets (or on a
/// point at fighting range when it meets nothing), the close one a short way out. Coloured by what the far one
/// points at.
/// </summary>
/// <remarks>
/// Seen from above the guns, points on their line at different distances lie at different heights on screen,
/// so the far reticle glides to a new distance rather than hopping there when the line passes on or off a
/// target, and never comes nearer than a fighting range, or skimming over the ground would drop it onto the
/// ground just ahead of the ship.
/// </remarks>
internal sealed class AimReticles(ShipController ship)
{
    /// <summary>How far the far reticle looks for something to sit on, and where it sits when nothing is there.</summary>
    private const float FarReach = 1000f;

    /// <summary>The nearest the far reticle sits, however close the first thing on the gun line is.</summary>
    private const float NearReach = 100f;

    /// <summary>Seconds for the far reticle to cover most (63 %) of the way to a new distance.</summary>
    private const float Glide = 0.12f;

    private const float CloseDistance = 20f;

    private static readonly Rgba s_onEnemy = new(1f, 0f, 0f, 1f);
    private static readonly Rgba s_onFinish = new(0f, 1f, 0f, 1f);
    private static readonly Rgba s_onOther = new(1f, 1f, 1f, 1f);

    private readonly List<RayHit> _hits = [];
    private readonly List<WeaponScript> _guns = [];

    /// <summary>
    /// One over the far reticle's distance along the gun line. Its height on screen moves in step with this,
    /// not with the distance, so easing this glides the reticle at an even pace.
    /// </summary>
    private float _nearness = 1f / FarReach;

    /// <summary>The finish zone's name has gone to the log in this level.</summary>
    private bool _finishNamed;

    /// <summary>The middle of the primary guns in the ship's own space, as of the last step.</summary>
    private Vector3 _gunCentre;

    /// <summary>
    /// Once per physics step: eases the far reticle's distance toward the first thing on the gun line, kept
    /// between the fighting range and its reach.
    /// </summary>
    public void Track(Vector3 position, Quaternion rotation, float dt)
    {
        _gunCentre = GunCentre();
        Vector3 forward = Vector3.Transform(Spatial.Forward, rotation);
        Vector3 muzzle = position + Vector3.Transform(_gunCentre, rotation);
        float wanted = 1f / Math.Clamp(ReachAlong(muzzle, forward), NearReach, FarReach);
        _nearness += (wanted - _nearness) * (1f - MathF.Exp(-dt / Glide));
    }

    /// <summary>
    /// Moves both reticles onto the screen projection of points on the gun line, either as simulated
    /// (<paramref name="drawn"/> false) or as drawn between the last two step poses.
    /// </summary>
    public void Place(Vector3 position, Quaternion rotation, bool drawn)
    {
        Camera? main = Camera.FindMain(ship.Engine);
        if (main is null)
        {
            return;
        }
        Vector3 forward = Vector3.Transform(Spatial.Forward, rotation);
        Vector3 muzzle = position + Vector3.Transform(_gunCentre, rotation);
        if (ship.reticleFar is not null)
        {
            ship.reticleFar.Get<HudRect>()?.SetScreenPosition(Project(main, muzzle + forward * (1f / _nearness), drawn));
        }
        if (ship.reticleClose is not null)
        {
            ship.reticleClose.Get<HudRect>()?.SetScreenPosition(Project(main, muzzle + forward * CloseDistance, drawn));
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
            // Named once: the reticle rests on the zone every frame from the approach until the next scene.
            if (!_finishNamed)
            {
                _finishNamed = true;
                ship.Engine.Log.Info(hit.Object.Name);
            }
            colour = s_onFinish;
        }
        far.color = colour;
        close.color = colour;
    }

    /// <summary>Distance along the gun line to the first solid thing that is neither the ship nor a shot in flight.</summary>
    private float ReachAlong(Vector3 muzzle, Vector3 forward)
    {
        _hits.Clear();
        ship.Engine.Physics.RaycastAll(muzzle, forward, FarReach, _hits, Layers.All, includeTriggers: false);
        foreach (RayHit hit in _hits)
        {
            if (!hit.Object.Transform.IsChildOf(ship.Transform) && !hit.Object.Has<BulletScript>())
            {
                return hit.Distance;
            }
        }
        return FarReach;
    }

    /// <summary>The middle of the primary guns in the ship's own space; the ship's centre when it has none.</summary>
    private Vector3 GunCentre()
    {
        _guns.Clear();
        ship.Object.FindAllInChildren(_guns);
        Vector3 sum = Vector3.Zero;
        int count = 0;
        foreach (WeaponScript gun in _guns)
        {
            if (!gun.secondary && gun.Transform.Parent == ship.Transform)
            {
                sum += gun.Transform.LocalPosition;
                count++;
            }
        }
        return count == 0 ? Vector3.Zero : sum / count;
    }

    private static Vector2 Project(Camera camera, Vector3 world, bool drawn)
    {
        Vector3 screen = drawn ? camera.DrawnWorldToScreen(world) : camera.WorldToScreen(world);
        return new Vector2(screen.X, screen.Y);
    }
}
