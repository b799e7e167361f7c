using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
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
    /// <summary>Gates that move the prompt on.</summary>
    public const string StepTag = "Tut";

    /// <summary>The gate that ends the lap.</summary>
    public const string LapTag = "LR";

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

    private readonly List<SceneObject> _found = [];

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
        Engine.Scenes.FindAllWithTag(FlightNames.EnemyTag, _found);
        foreach (SceneObject target in _found)
        {
            enemies.Add(target);
            target.Active = false;
        }
        Retag(FlightNames.EnemyTag);
        CallLater(NextPrompt, FirstPromptSeconds);
    }

    /// <summary>The counter reading 0 means every target is down: closing prompt, and this check ends.</summary>
    protected override void OnFrame()
    {
        if (ttext?.Get<HudText>() is { } counter && counter.text.Contains('0', StringComparison.Ordinal))
        {
            T1();
            Enabled = false;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.Tag == LapTag)
        {
            LapCmp();
            i++;
            Get<HapticFeedback>()?.HeavyImpact();
            Retag(FlightNames.FinishTag);
            ShowPrompt();
            CallLater(NextPrompt, FollowUpSeconds);
        }
        else if (other.Object.Tag == StepTag)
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
