using System.Numerics;
using Tiltstrike.Game.Flight.Ship;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

/// <summary>
/// The player's ship: flies by tilt on every physics step (ShipController.Flight.cs), and keeps armour, the
/// level clock, the finish zone and the death sequence (ShipController.Status.cs), through the helpers in Ship/.
/// </summary>
public sealed partial class ShipController : Component
{
    /// <summary>Chase camera, a child of the ship; the main camera when unset.</summary>
    public Camera? cam;

    /// <summary>The visible model, a child of the ship; banked and dodge-rolled apart from the flight direction.</summary>
    public Transform? graphic;

    /// <summary>Camera rest position in its parent's space.</summary>
    public Vector3 camRestPos;

    /// <summary>Rate of camera turn and sway, per second.</summary>
    public float camSpeed = 6f;

    /// <summary>Cruise speed, units per second.</summary>
    public float forwardSpeed = 80f;

    public float boostSpeed = 200f;

    public float brakeSpeed = 50f;

    /// <summary>Rate at which the commanded speed approaches its target, per second.</summary>
    public float acceleration = 5f;

    /// <summary>Rate at which the model banks toward the steering input, per second.</summary>
    public float rollSpeed = 8f;

    /// <summary>Model roll rate during a dodge, degrees per second.</summary>
    public float dodgeRollSpeed = 10f;

    /// <summary>Sideways velocity added per second of dodge.</summary>
    public float dodgeForce = 50f;

    public float dodgeTime = 1f;

    public float dodgeCooldown = 1f;

    public float fov = 60f;

    public float boostFov = 70f;

    /// <summary>Boost held; set through <see cref="ApplyBoost"/>.</summary>
    public bool boosting;

    public HudImage? reticleFar;

    public HudImage? reticleClose;

    /// <summary>Tilt sensitivity, degrees per second per g.</summary>
    public float sensetivity = 10f;

    /// <summary>The counter text: kills in endless mode, targets left in a campaign level.</summary>
    public HudText? canons;

    /// <summary>True in the endless-mode scene.</summary>
    public bool InfiniteMode;

    /// <summary>Kills in this run.</summary>
    public int Kills;

    /// <summary>Current armour; may go below zero.</summary>
    public int armour = 15;

    public int armourMax = 15;

    /// <summary>Level clock: seconds left.</summary>
    public float _time = 150f;

    /// <summary>Number of this campaign level; 5 is the last, 0 or less suppresses the finish message.</summary>
    public int Currentlvl = 1;


    // The ship's work lives in helpers beside their own state; this component keeps the authored fields,
    // the hooks and the operations that scenes and messages name, and hands each step to them in order.
    private readonly AimReticles _reticles;
    private readonly TargetCounter _counter;
    private readonly LevelClock _clock;
    private readonly ArmourBar _armourBar;
    private readonly OverlayMessages _overlay;
    private readonly DeathSequence _death;
    private readonly LevelCompletion _completion;
    private readonly FinishZone _finishZone = new();

    public ShipController()
    {
        Steering = new TiltSteering(this);
        Dodge = new DodgeManoeuvre(this);
        Chase = new ChaseCamera(this);
        Cursor = new CursorLock(this);
        Doorway = new ExitDoorway(this);
        _reticles = new AimReticles(this);
        _counter = new TargetCounter(this);
        _clock = new LevelClock(this);
        _armourBar = new ArmourBar(this);
        _overlay = new OverlayMessages(this);
        _death = new DeathSequence(this, _overlay);
        _completion = new LevelCompletion(this, _overlay);
    }

    /// <summary>Tilt neutral, turn rates, bank, speed and the ship's body.</summary>
    internal TiltSteering Steering { get; }

    internal DodgeManoeuvre Dodge { get; }

    /// <summary>Field of view, aim, sway and shake of <see cref="cam"/>.</summary>
    internal ChaseCamera Chase { get; }

    internal CursorLock Cursor { get; }

    /// <summary>The exit doorway, hidden until every target is gone.</summary>
    internal ExitDoorway Doorway { get; }

    /// <summary>Level start: banner away, doorway hidden, tilt neutral fixed, camera and body taken, pointer locked.</summary>
    protected override void OnStart()
    {
        Adverts.Of(Engine).HideBanner(destroy: true);
        Doorway.Hide();
        Steering.Calibrate();
        cam ??= Camera.FindMain(Engine);
        Engine.Poses.Follow(Transform);
        Cursor.lockCursor = true;
        // Flying from the first frame, not the first physics step: until then the HUD would take the keys
        // for its own and a press meant to fire would click the pause button.
        Engine.Input.PointerCapture.Fly(this, Cursor.lockCursor);
        string chosen = Engine.Preferences.GetString(PrefKeys.TLN);
        if (chosen.Length > 0 && Engine.Scenes.GetLoaded(chosen) is { } level)
        {
            Engine.Scenes.SetActive(level);
        }
    }

    /// <summary>Boost control: true starts boosting, false ends it.</summary>
    public void ApplyBoost(bool b) => boosting = b;

    /// <summary>Message "ApplyShake": a larger shake replaces a smaller one; otherwise shakes add up.</summary>
    public void ApplyShake(float s) => Chase.AddShake(s);

    /// <summary>Stops the scripted animation (the intro fly-in) moving the ship.</summary>
    public void AC()
    {
        if (Get<Tiltstrike.Platform.Animation.KeyframeAnimation>() is { } animation)
        {
            animation.Enabled = false;
        }
    }
}
