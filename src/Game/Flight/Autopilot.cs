using System.Numerics;
using Tiltstrike.Game.Enemies;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flight;

/// <summary>
/// The built-in pilot for demos, headless checks and the title's attract mode. It flies the player's ship
/// only through the input model, as a player would: tilt to turn, fire buttons, boost and brake. It turns
/// toward the nearest target (ahead of a moving one, where its bolts will meet it), fires in bursts when aligned, flies the practice course's gates when there is nothing to shoot, and once the doorway opens flies through it into
/// the finish zone and holds there.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Degrees per second of turn asked for per degree of heading error.</summary>
    public float turnGain = 2.5f;

    /// <summary>Fastest turn the pilot asks for, degrees per second.</summary>
    public float maxTurnRate = 90f;

    /// <summary>Heading error under which the guns open, degrees.</summary>
    public float fireCone = 4f;

    /// <summary>Distance within which the guns open, units.</summary>
    public float fireRange = 900f;

    /// <summary>Seconds of holding the trigger, then of letting go, so the guns never overheat.</summary>
    public float burstSeconds = 3f;

    public float restSeconds = 1.2f;

    /// <summary>How far ahead the pilot looks for walls, units.</summary>
    public float lookAhead = 260f;

    /// <summary>How far ahead the pilot looks for walls while its target stands in front of the wall, units: a
    /// turret at a wall's foot is otherwise given up before the guns have had their time.</summary>
    public float lookAheadPastTarget = 130f;

    /// <summary>Boost toward targets farther than this, units.</summary>
    public float boostBeyond = 700f;

    /// <summary>Closer than this to a target it cannot point at, the pilot flies straight out before turning back, units.</summary>
    public float tooClose = 160f;

    /// <summary>Heading error, degrees, above which a goal closer than <see cref="tooClose"/> is out of the ship's turn.</summary>
    public float orbitAngle = 30f;

    /// <summary>Seconds of flying straight out, to open room for the next pass.</summary>
    public float extendSeconds = 2.5f;

    /// <summary>Range from a hidden emplacement of the open point the pilot flies to first, units.</summary>
    public float approachRange = 300f;

    /// <summary>Within this of the open point the pilot turns on the emplacement, units.</summary>
    public float approachReach = 60f;

    /// <summary>Below this speed, while not braking, the ship is pressed against something it did not see, units per second.</summary>
    public float stuckSpeed = 25f;

    /// <summary>Seconds below <see cref="stuckSpeed"/> before the pilot turns round and backs off.</summary>
    public float stuckSeconds = 0.5f;

    /// <summary>Distance from a course gate's centre at which the pilot counts it flown through, units.</summary>
    public float gateReach = 30f;

    private readonly List<SceneObject> _enemies = [];
    private readonly List<SceneObject> _gates = [];
    // Room for a whole practice course, so passing a gate allocates nothing.
    private readonly HashSet<SceneObject> _passedGates = new(64);
    private readonly List<WeaponScript> _guns = [];
    private readonly OpenSide _openSide = new();
    private SceneObject? _approached;
    private Vector3? _openPoint;
    private Vector3 _targetVelocity;
    private float _extending;
    private float _stuckFor;
    private SceneObject? _underwayShip;
    private float _backingOff;
    private Vector3 _backOffHeading;
    private float _burstClock;
    private bool _wasFiring;
    private bool _linedUp;

    protected override void OnFrame()
    {
        SceneObject? ship = Engine.Scenes.FindWithTag(SceneContract.PlayerTag);
        if (ship?.Get<ShipController>() is not { IsActiveAndEnabled: true } controller)
        {
            Release();
            return;
        }
        Transform pose = ship.Transform;
        Vector3? goal = PickGoal(controller, pose.Position, out bool isTarget, out bool finishing, out bool detour);
        Vector3 heading = goal is { } point ? point - pose.Position : pose.Forward;
        float distance = heading.Length();
        float offAxis = Spatial.Angle(pose.Forward, heading);
        // Inside its own turning circle the ship would orbit the target or gate for ever: run out, then come back round.
        if (goal is not null && !finishing && !detour && distance < tooClose && offAxis > orbitAngle)
        {
            _extending = extendSeconds;
            // After the pass, look afresh for where the target can be seen from.
            ForgetApproach();
        }
        // Nose against a wall the look-ahead cannot see (its ray starts inside it), the ship stands still:
        // turn round and fly off before going back for the goal.
        if (IsStuck(ship, controller))
        {
            _backingOff = extendSeconds;
            _backOffHeading = pose.Up - pose.Forward * 0.5f;
        }
        if (_backingOff > 0f)
        {
            _backingOff -= Engine.Clock.DeltaTime;
            heading = _backOffHeading;
            isTarget = false;
        }
        else if (_extending > 0f)
        {
            _extending -= Engine.Clock.DeltaTime;
            heading = pose.Forward + Spatial.Up * 0.15f;
            isTarget = false;
        }
        Vector3 sweep = isTarget ? SightLineRate(ship, heading) : Vector3.Zero;
        Vector3 aim = heading;
        heading = AvoidWalls(ship, pose, heading, isTarget ? distance : float.PositiveInfinity);
        Vector3 local = pose.InverseTransformDirection(heading);
        float yawError = MathF.Atan2(local.X, local.Z) * Spatial.RadToDeg;
        float pitchError = MathF.Atan2(-local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * Spatial.RadToDeg;
        // Turning with the sight line as well as toward it keeps the nose on a crossing target instead of trailing it.
        Tilt(controller, Limit(Command(yawError) + Vector3.Dot(sweep, pose.Up)), Limit(Command(pitchError) + Vector3.Dot(sweep, pose.Right)));

        // The guns open on the target's line, not on a heading bent round a wall.
        Fire(isTarget && Spatial.Angle(pose.Forward, aim) < fireCone && distance < fireRange);
        offAxis = Spatial.Angle(pose.Forward, heading);
        Engine.Input.SetButton(FlightControls.Boost, !finishing && offAxis < 10f && distance > boostBeyond);
        Engine.Input.SetButton(FlightNames.Brake, finishing && distance < 150f);
    }

    protected override void OnEnabled() => Engine.Input.Piloted = true;

    protected override void OnDisabled()
    {
        Release();
        Engine.Input.Piloted = false;
    }

    private bool IsStuck(SceneObject ship, ShipController controller)
    {
        float speed = ship.Get<RigidBody>()?.Velocity.Length() ?? float.PositiveInfinity;
        // A ship that has not yet got going is only starting up, not stuck.
        if (speed >= stuckSpeed)
        {
            _underwayShip = ship;
        }
        bool underway = _underwayShip == ship;
        _stuckFor = underway && speed < stuckSpeed && !controller.Steering.braking && _backingOff <= 0f ? _stuckFor + Engine.Clock.DeltaTime : 0f;
        return _stuckFor > stuckSeconds;
    }

    private float Command(float errorDegrees) => Limit(errorDegrees * turnGain);

    private float Limit(float rate) => Math.Clamp(rate, -maxTurnRate, maxTurnRate);

    /// <summary>How fast the line to the target swings round, degrees per second about each world axis.</summary>
    private Vector3 SightLineRate(SceneObject ship, Vector3 toTarget)
    {
        float range = toTarget.LengthSquared();
        if (range < 1f)
        {
            return Vector3.Zero;
        }
        Vector3 relative = _targetVelocity - (ship.Get<RigidBody>()?.Velocity ?? Vector3.Zero);
        return Vector3.Cross(toTarget, relative) / range * Spatial.RadToDeg;
    }

    /// <summary>Turn rates become the tilt a player would hold: the ship turns at tilt times its sensitivity.</summary>
    private void Tilt(ShipController controller, float yawRate, float pitchRate)
    {
        float sensitivity = MathF.Max(controller.sensetivity, 1e-3f);
        float sideways = yawRate / sensitivity;
        float forward = -pitchRate / sensitivity;
        Vector3 neutral = controller.Steering.a0;
        Engine.Input.Acceleration = new Vector3(neutral.X + sideways, neutral.Y, neutral.Z + forward);
    }

    private Vector3? PickGoal(ShipController controller, Vector3 from, out bool isTarget, out bool finishing, out bool detour)
    {
        isTarget = false;
        finishing = false;
        detour = false;
        if (controller.Doorway.portal is { ActiveInHierarchy: true } doorway)
        {
            finishing = true;
            SceneObject? zone = Engine.Scenes.FindWithTag(SceneContract.FinishTag);
            Vector3 door = doorway.Transform.Position;
            if (zone is null)
            {
                return door;
            }
            // Line up on the doorway first, then fly on through it into the zone. Once the line-up point is reached
            // the pilot keeps on for the zone; otherwise a slow ship can circle that point for ever.
            Vector3 toZone = zone.Transform.Position - door;
            Vector3 lineUp = door - Vector3.Normalize(toZone) * 60f;
            _linedUp |= Vector3.Distance(from, lineUp) < gateReach || Vector3.Dot(from - door, toZone) > 0f;
            return _linedUp ? zone.Transform.Position : lineUp;
        }
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        _enemies.Clear();
        Engine.Scenes.FindAllWithTag(SceneContract.EnemyTag, _enemies);
        foreach (SceneObject enemy in _enemies)
        {
            // Only something that can be hit is worth flying at; a tagged stand-in without a collider is not.
            if (enemy.Get<Collider>() is null)
            {
                continue;
            }
            float d = Vector3.DistanceSquared(enemy.Transform.Position, from);
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }
        if (nearest is null)
        {
            return NextGate(from);
        }
        Vector3 aim = LeadPoint(controller, nearest, from);
        if (Approach(nearest, from, aim) is { } open)
        {
            detour = true;
            return open;
        }
        isTarget = true;
        return aim;
    }

    /// <summary>
    /// Bolts at an emplacement the scenery hides only wear the scenery down: go round to where it can be seen.
    /// The point is kept until reached and the pass is then flown through, or the ship would hop from one
    /// open side to the next as the line of sight comes and goes.
    /// </summary>
    private Vector3? Approach(SceneObject target, Vector3 from, Vector3 aim)
    {
        if (target != _approached)
        {
            _approached = target;
            ForgetApproach();
        }
        if (target.Get<TurretScript>() is not { sceneMask: not 0 } turret || !OpenSide.IsHidden(Engine.Physics, from, aim, turret.sceneMask))
        {
            return null;
        }
        _openPoint ??= _openSide.Find(Engine.Physics, from, aim, turret.sceneMask, approachRange);
        if (_openPoint is { } open && Vector3.Distance(open, from) <= approachReach)
        {
            _openPoint = null;
        }
        return _openPoint;
    }

    private void ForgetApproach() => _openPoint = null;

    /// <summary>With nothing to shoot, the practice course: its step gates in scene order, then the lap gate.</summary>
    private Vector3? NextGate(Vector3 from)
    {
        _gates.Clear();
        Engine.Scenes.FindAllWithTag(SceneContract.TutorialStepTag, _gates);
        Engine.Scenes.FindAllWithTag(SceneContract.TutorialLapTag, _gates);
        foreach (SceneObject gate in _gates)
        {
            if (_passedGates.Contains(gate))
            {
                continue;
            }
            Vector3 centre = gate.Transform.Position;
            if (Vector3.Distance(centre, from) > gateReach)
            {
                return centre;
            }
            _passedGates.Add(gate);
        }
        return null;
    }

    /// <summary>Where a moving target will be when a bolt fired now gets there, so that crossing fighters can be hit.</summary>
    private Vector3 LeadPoint(ShipController controller, SceneObject target, Vector3 from)
    {
        // The middle of what the bolts can hit: a turret's origin is its foot, where bolts strike the deck it stands on.
        Transform pose = target.Transform;
        Vector3 position = pose.Position + pose.TransformDirection(target.Get<Collider>()!.center * pose.LossyScale);
        _targetVelocity = Vector3.Zero;
        if (target.FindInAncestors<RigidBody>() is not { } body)
        {
            return position;
        }
        _targetVelocity = body.Velocity;
        _guns.Clear();
        controller.Object.FindAllInChildren(_guns);
        float boltSpeed = 0f;
        foreach (WeaponScript gun in _guns)
        {
            if (!gun.secondary)
            {
                boltSpeed = MathF.Max(boltSpeed, gun.projSpeed);
            }
        }
        return boltSpeed > 0f ? position + body.Velocity * (Vector3.Distance(position, from) / boltSpeed) : position;
    }

    /// <summary>When a wall is ahead, bend the heading away from it along its surface.</summary>
    private Vector3 AvoidWalls(SceneObject ship, Transform pose, Vector3 heading, float targetDistance)
    {
        Vector3 ahead = Vector3.Normalize(pose.Forward);
        if (!Engine.Physics.Raycast(pose.Position + ahead * 8f, ahead, lookAhead, Layers.All, includeTriggers: false, out RayHit hit)
            || hit.Object.Tag is SceneContract.EnemyTag || hit.Object.Transform.IsChildOf(ship.Transform))
        {
            return heading;
        }
        float reach = hit.Distance > targetDistance ? lookAheadPastTarget : lookAhead;
        if (hit.Distance > reach)
        {
            return heading;
        }
        float urgency = 1f - hit.Distance / reach;
        Vector3 along = Vector3.Normalize(heading) - Vector3.Dot(Vector3.Normalize(heading), hit.Normal) * hit.Normal;
        return along + hit.Normal * (0.5f + 2f * urgency);
    }

    private void Fire(bool aligned)
    {
        if (!aligned)
        {
            _burstClock = 0f;
            Engine.Input.SetButton(FlightNames.Fire3, false);
            Engine.Input.SetButton(FlightNames.Fire2, false);
            _wasFiring = false;
            return;
        }
        _burstClock += Engine.Clock.UnscaledDeltaTime;
        float cycle = burstSeconds + restSeconds;
        bool holding = _burstClock % cycle < burstSeconds;
        Engine.Input.SetButton(FlightNames.Fire3, holding);
        // The heavy gun answers the first moment of each burst.
        Engine.Input.SetButton(FlightNames.Fire2, holding && !_wasFiring);
        _wasFiring = holding;
    }

    private void Release()
    {
        Engine.Input.SetButton(FlightNames.Fire3, false);
        Engine.Input.SetButton(FlightNames.Fire2, false);
        Engine.Input.SetButton(FlightControls.Boost, false);
        Engine.Input.SetButton(FlightNames.Brake, false);
    }
}
