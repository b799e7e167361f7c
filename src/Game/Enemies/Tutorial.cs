using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.Haptics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Enemies;

/// <summary>
/// On the ship of the practice run: first a lap with the targets and the counter hidden, the prompt moving on at
/// each gate tagged "Tut"; the gate tagged "LR" ends the lap and shows the targets; once the counter reads 0 the
/// closing prompt shows and the way out opens as in any level. The ship's clock does not run while this is on it.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>The HUD canvas that stands in as the one target during the lap.</summary>
    public const string CanvasName = "Canvas";

    public const string NextPrompt = nameof(T1);

    private const float FirstPromptSeconds = 2f;
    private const float FollowUpSeconds = 1.5f;

    /// <summary>The targets hidden during the lap.</summary>
    internal List<SceneObject> enemies = [];

    /// <summary>The ship's counter text object, hidden during the lap.</summary>
    internal SceneObject? ttext;

    /// <summary>Index of the prompt shown; -1 before the first.</summary>
    internal int i = -1;

    /// <summary>Where the prompts show.</summary>
    public HudText? prmpt;

    /// <summary>One prompt per step of the course, in the order they show.</summary>
    public List<string> prompts = [];

    /// <summary>Shown from the start until the first prompt; the ship holds still until the player first steers or fires.</summary>
    public string waitPrompt = "";

    /// <summary>Shown while the ship is farther than <see cref="strayDistance"/> from the next gate.</summary>
    public string strayPrompt = "";

    /// <summary>Units from the next gate beyond which the player is shown the way back.</summary>
    public float strayDistance = 700f;

    /// <summary>Tilt, in g, that counts as the player's first input.</summary>
    public float launchTilt = 0.015f;

    /// <summary>What the marker over the next gate says.</summary>
    public string gateLabel = "GATE";

    private readonly List<SceneObject> _found = [];
    private readonly List<SceneObject> _gates = [];
    private readonly HashSet<SceneObject> _passed = [];
    private bool _lapDone;
    private bool _straying;

    /// <summary>True once the player has steered or fired; until then the ship holds at the start.</summary>
    public bool Launched { get; private set; }

    /// <summary>The gate the player is led to next, or null once the lap is flown.</summary>
    public SceneObject? NextGate { get; private set; }

    /// <summary>Set-up: first run marked over, counter and targets hidden, the canvas made the one target, first prompt soon.</summary>
    protected override void OnStart()
    {
        if (!Engine.Preferences.HasKey(PrefKeys.FT))
        {
            Engine.Preferences.SetInt(PrefKeys.FT, 1);
        }
        ttext = Get<ShipController>()?.canons?.Object;
        if (ttext is not null)
        {
            ttext.Active = false;
        }
        _found.Clear();
        Engine.Scenes.FindAllWithTag(SceneContract.EnemyTag, _found);
        foreach (SceneObject target in _found)
        {
            enemies.Add(target);
            target.Active = false;
        }
        Retag(SceneContract.EnemyTag);
        CallLater(NextPrompt, FirstPromptSeconds);
        if (prmpt is not null && waitPrompt.Length > 0)
        {
            prmpt.text = waitPrompt;
        }
        _gates.Clear();
        Engine.Scenes.FindAllWithTag(SceneContract.TutorialStepTag, _gates);
        Engine.Scenes.FindAllWithTag(SceneContract.TutorialLapTag, _gates);
        // Sized for every gate now, so flying through one allocates nothing.
        _passed.EnsureCapacity(_gates.Count);
        GuideOn();
    }

    /// <summary>Until the first input the ship holds where it starts, so a new player is not flown off before they know how to steer.</summary>
    protected override void OnPhysicsStep()
    {
        if (Launched || Get<ShipController>() is not { } ship)
        {
            return;
        }
        InputState input = Engine.Input;
        Vector3 tilt = input.Acceleration - ship.Steering.a0;
        bool steered = MathF.Abs(tilt.X) > launchTilt || MathF.Abs(tilt.Z) > launchTilt;
        bool fired = input.IsButtonHeld(FlightNames.Fire3) || input.IsButtonHeld(FlightNames.Fire2);
        if (steered || fired || input.Piloted)
        {
            Launched = true;
            return;
        }
        ship.Steering.curSpeed = 0f;
        if (Get<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>The counter reading 0 means every target is down: closing prompt, and this check ends.</summary>
    protected override void OnFrame()
    {
        ShowTheWayBack();
        if (ttext?.Get<HudText>() is { } counter && counter.text.Contains('0', StringComparison.Ordinal))
        {
            T1();
            Enabled = false;
        }
    }

    /// <summary>Far from the next gate, the prompt says to turn back (its marker's edge arrow shows where); back near, the step's prompt returns.</summary>
    private void ShowTheWayBack()
    {
        bool far = NextGate is not null && strayPrompt.Length > 0
            && Vector3.Distance(Transform.Position, NextGate.Transform.Position) > strayDistance;
        if (far && prmpt is not null)
        {
            prmpt.text = strayPrompt;
        }
        else if (_straying)
        {
            ShowPrompt();
        }
        _straying = far;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.Tag is SceneContract.TutorialLapTag or SceneContract.TutorialStepTag)
        {
            _passed.Add(other.Object);
            _lapDone |= other.Object.Tag == SceneContract.TutorialLapTag;
            GuideOn();
        }
        if (other.Object.Tag == SceneContract.TutorialLapTag)
        {
            LapCmp();
            i++;
            Get<HapticFeedback>()?.HeavyImpact();
            Retag(SceneContract.FinishTag);
            ShowPrompt();
            CallLater(NextPrompt, FollowUpSeconds);
        }
        else if (other.Object.Tag == SceneContract.TutorialStepTag)
        {
            i++;
            ShowPrompt();
            CallLater(NextPrompt, FollowUpSeconds);
        }
    }

    /// <summary>Timed call: a heavy haptic and the next prompt.</summary>
    public void T1()
    {
        Get<HapticFeedback>()?.HeavyImpact();
        i++;
        ShowPrompt();
    }

    /// <summary>End of the lap: the counter and the targets show, and the sound switch reaches them too.</summary>
    public void LapCmp()
    {
        if (ttext is not null)
        {
            ttext.Active = true;
        }
        foreach (SceneObject target in enemies)
        {
            if (!target.IsRemoved)
            {
                target.Active = true;
            }
        }
        SoundSwitch.Apply(Engine, SoundSwitch.Read(Engine));
    }

    /// <summary>Points the HUD's markers at the first gate not yet flown (step gates in scene order, then the lap gate).</summary>
    private void GuideOn()
    {
        NextGate = null;
        if (!_lapDone)
        {
            foreach (SceneObject gate in _gates)
            {
                if (!_passed.Contains(gate) && !gate.IsRemoved)
                {
                    NextGate = gate;
                    break;
                }
            }
        }
        if (Engine.Scenes.FindComponent<TargetMarkers>() is { } markers)
        {
            markers.Guide = NextGate?.Transform;
            markers.GuideLabel = gateLabel;
        }
    }

    private void ShowPrompt()
    {
        // Past the end of the list the last prompt stays.
        if (prmpt is not null && i >= 0 && i < prompts.Count)
        {
            prmpt.text = prompts[i];
        }
    }

    private void Retag(string tag)
    {
        if (Engine.Scenes.Find(CanvasName) is { } canvas)
        {
            canvas.Tag = tag;
        }
        else
        {
            Engine.Log.Info($"No object \"{CanvasName}\" to retag \"{tag}\"");
        }
    }
}
