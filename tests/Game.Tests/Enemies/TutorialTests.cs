/*
 * Steps through the practice run's stages: setting up, timed first prompt, step gate, lap gate and
 * closing check. The constructor attaches the Tutorial to a parked ship and fills its fields; a
 * test then calls Start on the rig and advances time or moves the ship into a gate. Prompt index,
 * text, target counter and recorded buzzes show which stage was reached. FlyTheLap runs the common
 * path up to the lap gate, so tests of the final stage begin from prompt p3.
 */
using System.Numerics;
using Tiltstrike.Game.Enemies;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Packages.Haptics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Enemies;

/// <summary>
/// The practice run on a parked ship in a small level: three hidden targets, a "Canvas" with the prompt text,
/// a step gate and a lap gate the tests move the ship into.
/// </summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Well clear of the gates, whose 20-unit boxes reach 10 units either side of their centres.
    /// </summary>
    private static readonly Vector3 Parked = new(0f, 0f, -200f);
    private static readonly Vector3 StepGate = new(0f, 0f, 100f);
    private static readonly Vector3 LapGate = new(0f, 0f, 200f);

    private readonly FlightRig _rig = new(enemies: 3);
    private readonly Gamepad _gamepad = new();
    private readonly Tutorial _tutorial;
    private readonly HudText _prompt;
    private readonly SceneObject _canvas;

    public TutorialTests()
    {
        // Replaces the rumble service before the rig starts, so the buzzes are recorded.
        _rig.Engine.SetService<IRumble>(_gamepad);
        _rig.Ship.forwardSpeed = 0f;
        _rig.ShipTransform.Position = Parked;
        _canvas = _rig.Arena.Make(Tutorial.CanvasName);
        _canvas.Attach<HudCanvas>();
        _prompt = _rig.Arena.Make("Prompt", parent: _canvas).Attach<HudText>();
        _rig.Arena.Box("Step", StepGate, new Vector3(20f), SceneContract.TutorialStepTag, trigger: true);
        _rig.Arena.Box("Lap", LapGate, new Vector3(20f), SceneContract.TutorialLapTag, trigger: true);
        // A trigger like the gates but without their tags, for the test that other triggers are
        // ignored.
        _rig.Arena.Box("Marker", new Vector3(0f, 0f, 300f), new Vector3(20f), "Untagged", trigger: true);
        // Attached before Start is called, which leaves time to set the prompt text and list
        // below.
        _tutorial = _rig.Ship.Object.Attach<Tutorial>();
        _tutorial.prmpt = _prompt;
        _tutorial.prompts = ["p0", "p1", "p2", "p3", "p4", "p5"];
    }

    public void Dispose() => _rig.Dispose();

    private string Counter => _rig.Ship.canons!.text;

    /// <summary>
    /// Counts buzzes at strength 0.9 and leaves out weaker ones, such as those from other events.
    /// </summary>
    private int HeavyBuzzes => _gamepad.Strengths.Count(s => s == 0.9f);

    /// <summary>
    /// Two frames inside let the trigger register, and going back to the parked spot ends the
    /// contact so that a gate can be entered again.
    /// </summary>
    private void FlyInto(Vector3 gate)
    {
        _rig.ShipTransform.Position = gate;
        _rig.Run(2);
        _rig.ShipTransform.Position = Parked;
        _rig.Run(1);
    }

    /// <summary>Start, first prompt, through the step gate and its follow-up, into the lap gate.</summary>
    private void FlyTheLap()
    {
        // The prompt index goes from -1 to 0 after two seconds, to 1 at the step gate, to 2 after
        // its 1.5-second follow-up and to 3 at the lap gate. The lap gate's own follow-up is still
        // pending on return.
        _rig.Start();
        _rig.RunSeconds(2.1f);
        FlyInto(StepGate);
        _rig.RunSeconds(1.6f);
        FlyInto(LapGate);
    }

    /// <summary>
    /// A missing marker is created as 1. A stored 7 must stay 7, so an existing value is not
    /// overwritten.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 7)]
    public void The_first_run_marker_is_created_once_and_then_left_alone(bool storedBefore, int expected)
    {
        if (storedBefore)
        {
            _rig.Engine.Preferences.SetInt(PrefKeys.FT, 7);
        }
        _rig.Start();

        Assert.True(_rig.Engine.Preferences.HasKey(PrefKeys.FT));
        Assert.Equal(expected, _rig.Engine.Preferences.GetInt(PrefKeys.FT));
    }

    [Fact]
    public void During_the_lap_the_targets_and_counter_are_hidden_the_counter_reads_one_and_the_way_out_stays_shut()
    {
        _rig.Start();
        _rig.RunSeconds(5f);

        Assert.Equal(_rig.Enemies, _tutorial.enemies);
        Assert.All(_rig.Enemies, e => Assert.False(e.Active));
        Assert.Same(_rig.Ship.canons!.Object, _tutorial.ttext);
        Assert.False(_tutorial.ttext!.Active);
        // With the targets hidden, the canvas carries the enemy tag and is counted as one. That
        // holds the counter at 1 and the way out shut.
        Assert.Equal(SceneContract.EnemyTag, _canvas.Tag);
        Assert.Equal(FlightNames.TargetsCounter + "1", Counter);
        Assert.False(_rig.Doorway.Active);
        Assert.True(_tutorial.Enabled);
    }

    [Fact]
    public void The_first_prompt_shows_two_seconds_in_with_a_heavy_buzz()
    {
        _rig.Start();
        _rig.RunSeconds(1.9f);
        // An index of -1 means no prompt has been shown yet.
        Assert.Equal(-1, _tutorial.i);
        Assert.Equal("", _prompt.text);
        Assert.Equal(0, HeavyBuzzes);

        _rig.RunSeconds(0.2f);
        Assert.Equal(0, _tutorial.i);
        Assert.Equal("p0", _prompt.text);
        Assert.Equal(1, HeavyBuzzes);
    }

    [Fact]
    public void A_step_gate_shows_the_next_prompt_at_once_and_the_one_after_a_second_and_a_half_later()
    {
        _rig.Start();
        _rig.RunSeconds(2.1f);
        _rig.ShipTransform.Position = StepGate;
        _rig.Run(2);
        Assert.Equal("p1", _prompt.text);

        _rig.RunSeconds(1.4f);
        Assert.Equal("p1", _prompt.text);
        _rig.RunSeconds(0.2f);
        Assert.Equal("p2", _prompt.text);
        // The timed prompts p0 and p2 buzz heavily; p1, shown straight at the gate, does not.
        Assert.Equal(2, HeavyBuzzes);
    }

    [Fact]
    public void Gates_of_other_tags_change_nothing()
    {
        _rig.Start();
        _rig.RunSeconds(2.1f);
        FlyInto(new Vector3(0f, 0f, 300f));
        _rig.RunSeconds(2f);

        Assert.Equal(0, _tutorial.i);
        Assert.Equal("p0", _prompt.text);
    }

    [Fact]
    public void The_lap_gate_shows_the_counter_and_targets_retags_the_canvas_and_moves_the_prompt_on_twice()
    {
        FlyTheLap();
        Assert.Equal("p3", _prompt.text);
        Assert.All(_rig.Enemies, e => Assert.True(e.Active));
        Assert.True(_tutorial.ttext!.Active);
        // Once the real targets are back, the canvas must give up the enemy tag, or the counter
        // would read 4 and could not reach 0.
        Assert.Equal(SceneContract.FinishTag, _canvas.Tag);
        Assert.Equal(FlightNames.TargetsCounter + "3", Counter);

        _rig.RunSeconds(1.6f);
        Assert.Equal("p4", _prompt.text);
        // First prompt, step follow-up, the lap gate and its follow-up.
        Assert.Equal(4, HeavyBuzzes);
        Assert.False(_rig.Doorway.Active);
    }

    /// <summary>
    /// Sound is on for a stored 1 alone; a missing key and any other value such as 2 mean off.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_lap_gate_applies_the_sound_switch_to_every_source_the_re_shown_targets_included(int? stored, bool on)
    {
        AudioSource hidden = _rig.Enemies[0].Attach<AudioSource>();
        _rig.Ship.Object.Attach<AudioSource>();
        if (stored is { } value)
        {
            _rig.Engine.Preferences.SetInt(SoundSwitch.Key, value);
        }
        else
        {
            _rig.Engine.Preferences.DeleteKey(SoundSwitch.Key);
        }
        _rig.Start();
        _rig.RunSeconds(2.1f);
        List<AudioSource> sources = _rig.Arena.All<AudioSource>();
        Assert.NotEmpty(sources);
        // Flipped by hand first, so only the lap gate can put them where they end up.
        sources.ForEach(s => s.Enabled = !on);
        // Set separately because this source sits on a target that is still hidden at this point.
        hidden.Enabled = !on;

        // Goes straight to the lap gate, which shows that it works without the step gate having
        // been passed.
        FlyInto(LapGate);

        List<AudioSource> after = _rig.Arena.All<AudioSource>();
        Assert.Contains(hidden, after);
        Assert.All(after, s => Assert.Equal(on, s.Enabled));
    }

    [Fact]
    public void With_the_last_target_down_the_closing_prompt_shows_the_check_stops_and_the_way_out_opens()
    {
        FlyTheLap();
        // Waits for the lap gate's follow-up, so that p4 is showing and the closing prompt is p5.
        _rig.RunSeconds(1.6f);
        _rig.Enemies.ForEach(e => e.Remove());
        _rig.Run(3);

        Assert.Equal(FlightNames.TargetsCounter + "0", Counter);
        Assert.Equal("p5", _prompt.text);
        Assert.False(_tutorial.Enabled);
        Assert.True(_rig.Doorway.Active);

        // The check has stopped, so the closing prompt stays; a later gate is still answered.
        _rig.Run(10);
        Assert.Equal(5, _tutorial.i);
        FlyInto(StepGate);
        // The index moves past the last of the six prompts, 0 to 5, and with no text for 6 the
        // display keeps p5.
        Assert.Equal(6, _tutorial.i);
        Assert.Equal("p5", _prompt.text);
    }

    [Fact]
    public void The_clock_neither_shows_nor_runs_out_while_the_ship_carries_the_tutorial()
    {
        // Half a second on the clock would run out well within the three seconds below if the
        // clock were ticking.
        _rig.Ship._time = 0.5f;
        // A marker text that any clock update would overwrite.
        _rig.Engine.Scenes.Find(FlightNames.TimeText)!.Get<HudText>()!.text = "untouched";
        _rig.Start();
        _rig.RunSeconds(3f);

        Assert.Equal(0.5f, _rig.Ship._time);
        Assert.Equal("untouched", _rig.TimeShown);
        Assert.True(_rig.Ship.Enabled);
        Assert.Equal(0, _rig.Outcomes.Count(SceneContract.Fail));
    }

    [Fact]
    public void Without_a_canvas_the_set_up_goes_on()
    {
        // The canvas is looked up by name, so renaming it is enough to make it missing while the
        // prompt text keeps working.
        _canvas.Name = "Elsewhere";
        _rig.Start();
        _rig.RunSeconds(2.1f);

        Assert.All(_rig.Enemies, e => Assert.False(e.Active));
        Assert.Equal(SceneObject.DefaultTag, _canvas.Tag);
        Assert.Equal(1, _rig.Engine.Preferences.GetInt(PrefKeys.FT));
        // With no stand-in target the counter reads 0 from the first step, so the closing check fires at once
        // and the timed first prompt follows it.
        Assert.Equal(FlightNames.TargetsCounter + "0", Counter);
        Assert.False(_tutorial.Enabled);
        // The closing check moves the index from -1 to 0 and the timed prompt then moves it to 1.
        Assert.Equal("p1", _prompt.text);
    }

    /// <summary>
    /// Stands in for a real pad and keeps the strength of each buzz in order; the duration is
    /// dropped.
    /// </summary>
    private sealed class Gamepad : IRumble
    {
        public List<float> Strengths { get; } = [];

        /// <summary>
        /// Reports a pad as present, so code that asks first will still send its buzzes.
        /// </summary>
        public bool IsPresent => true;

        public void Rumble(float strength, float seconds) => Strengths.Add(strength);
    }
}
