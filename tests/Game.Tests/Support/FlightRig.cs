using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Packages.Haptics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>
/// A campaign level built in code: the ship "StarFighter" (body, hull, haptics, controller, chase camera and
/// model), the HUD objects the ship and its guns write ("Time", "Healthbar", "finish", "Manabar" and a
/// counter), "UI" with an <see cref="OutcomeRecorder"/>, the exit "doorway", and targets tagged "Enemy"
/// well off the flight path. The device is held at the tilt neutral. Change the ship's fields, then
/// <see cref="Start"/>.
/// </summary>
public sealed class FlightRig : IDisposable
{
    /// <summary>The tilt neutral: sideways 0, forward -0.75 g.</summary>
    public static readonly Vector3 Neutral = new(0f, 0f, -0.75f);

    public FlightRig(int enemies = 3)
    {
        Engine.Input.Acceleration = Neutral;
        // A player with game sound on: the ship's haptics apply the sound switch to every audio source at start.
        Engine.Preferences.SetInt(Tiltstrike.Platform.Packages.Haptics.SoundSwitch.Key, 1);
        SceneObject hud = Arena.Make("HUD");
        hud.Attach<HudCanvas>();
        Arena.Make(FlightNames.TimeText, parent: hud).Attach<HudText>();
        Healthbar = Bar(FlightNames.HealthBar, hud);
        HeatBar = Bar(FlightNames.HeatBar, hud);
        FinishText = Arena.Make(FlightNames.FinishText, parent: hud).Attach<HudText>();
        FinishText.Enabled = false;
        HudText counter = Arena.Make("Counter", parent: hud).Attach<HudText>();
        Outcomes = Arena.Make(SceneContract.Overlay).Attach<OutcomeRecorder>();
        Doorway = Arena.Make(FlightNames.Doorway);
        for (int i = 0; i < enemies; i++)
        {
            Enemies.Add(Arena.Box("Enemy" + i, new Vector3(-400f, 0f, 40f * i), Vector3.One, SceneContract.EnemyTag).Object);
        }

        SceneObject ship = Arena.Make(FlightNames.StarFighter, tag: SceneContract.PlayerTag);
        Body = ship.Attach<RigidBody>();
        Body.useGravity = false;
        Body.linearDrag = 1f;
        Body.angularDrag = 0f;
        ship.Attach<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        ship.Attach<HapticFeedback>();
        Ship = ship.Attach<ShipController>();
        Ship.camRestPos = new Vector3(0f, 3f, -10f);
        Ship.cam = Arena.Make("ChaseCamera", parent: ship).Attach<Camera>();
        Ship.graphic = Arena.Make("Model", parent: ship).Transform;
        Ship.canons = counter;
    }

    public Arena Arena { get; } = new();

    public Engine Engine => Arena.Engine;

    public ShipController Ship { get; }

    public RigidBody Body { get; }

    public Transform ShipTransform => Ship.Transform;

    public OutcomeRecorder Outcomes { get; }

    public SceneObject Doorway { get; }

    public HudText FinishText { get; }

    public HudImage Healthbar { get; }

    public HudImage HeatBar { get; }

    public List<SceneObject> Enemies { get; } = [];

    public string TimeShown => Engine.Scenes.Find(FlightNames.TimeText)!.Get<HudText>()!.text;

    /// <summary>A gun on the ship, one unit ahead of its centre, firing <see cref="Arena.Shot"/>.</summary>
    public WeaponScript AddGun(bool secondary = false)
    {
        SceneObject gun = Arena.Make("Gun", new Vector3(0f, 0f, 1f), Ship.Object);
        gun.Attach<AudioSource>();
        WeaponScript weapon = gun.Attach<WeaponScript>();
        weapon.secondary = secondary;
        weapon.projectile = Arena.Template(Arena.Shot);
        weapon.projSpeed = 100f;
        weapon.shotCount = 1;
        return weapon;
    }

    /// <summary>Runs the first frame, in which the ship starts.</summary>
    public FlightRig Start()
    {
        Arena.Run(1);
        return this;
    }

    public void Run(int frames, float frame = Arena.Step) => Arena.Run(frames, frame);

    public void RunSeconds(float seconds, float frame = Arena.Step) => Arena.RunSeconds(seconds, frame);

    private HudImage Bar(string name, SceneObject hud)
    {
        SceneObject obj = Arena.Make(name, parent: hud);
        obj.Attach<HudRect>().size = new Vector2(200f, 20f);
        HudImage image = obj.Attach<HudImage>();
        image.fill = HudFill.Horizontal;
        return image;
    }

    public void Dispose() => Arena.Dispose();
}
