/*
 * Runs the shipped tutorial level instead of a built test arena, so it covers the scene data as
 * well as the code. One test lets the autopilot play the level to the finish without a window and
 * then inspects the Tutorial component on the player. The others switch the autopilot off, feed
 * tilt input or move the ship by hand, and read the prompt, the next gate and its marker.
 */
using Tiltstrike.Game.Enemies;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike.Game.Tests.Enemies;

/// <summary>The shipped practice scene, flown end to end by the built-in pilot.</summary>
public class TutorialSceneTests
{
    [Fact]
    public void The_pilot_flies_the_lap_clears_the_targets_and_finishes_with_every_prompt_shown()
    {
        // A fixed seed keeps the pilot's run repeatable.
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            Seed = 3,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = "tutorial", Seconds = 90 });
        // Preparation comes before Begin, which starts the scene.
        GameSession.Prepare(session);
        session.Begin();
        session.RunHeadless();

        Tutorial tutorial = engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<Tutorial>()!;
        Assert.Equal(3, tutorial.enemies.Count);
        // The run ends after 90 seconds even without a win, so the message reports how far the
        // pilot got.
        Assert.True(engine.Log.Contains(FlightNames.Won), $"no finish: prompt {tutorial.i}, targets left {engine.Scenes.CountWithTag(SceneContract.EnemyTag)}, ship at {tutorial.Transform.Position}");
        Assert.Equal(tutorial.prompts.Count - 1, tutorial.i);
        // The index must stop on the last prompt and the text must match it, so a prompt index
        // that ran past the end would fail.
        Assert.Equal(tutorial.prompts[^1], tutorial.prmpt!.text);
        Assert.All(tutorial.enemies, target => Assert.True(target.IsRemoved));
        Assert.Equal(1, engine.Preferences.GetInt("FT"));
    }
}

/// <summary>The practice run waits for a new player and leads them gate by gate.</summary>
public class TutorialGuidanceTests
{
    [Fact]
    public void The_ship_holds_with_the_steering_prompt_until_the_first_input_then_flies()
    {
        using var level = new ShippedLevel("tutorial", autopilot: false);
        level.Engine.Input.Acceleration = FlightRig.Neutral;
        // A short settling time before the start position is taken, so the later distances measure
        // flight alone.
        level.RunSeconds(0.5f);
        Tutorial tutorial = level.Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<Tutorial>()!;
        System.Numerics.Vector3 start = tutorial.Transform.Position;
        Assert.Equal(tutorial.waitPrompt, tutorial.prmpt!.text);

        level.RunSeconds(4f);
        Assert.False(tutorial.Launched);
        Assert.True(System.Numerics.Vector3.Distance(start, tutorial.Transform.Position) < 1f, "holding at the start");

        // A sideways tilt of 0.2 from neutral is enough to count as the first input and release
        // the ship.
        level.Engine.Input.Acceleration = FlightRig.Neutral + new System.Numerics.Vector3(0.2f, 0f, 0f);
        level.RunSeconds(2f);
        Assert.True(tutorial.Launched);
        Assert.True(System.Numerics.Vector3.Distance(start, tutorial.Transform.Position) > 50f, "and away once steered");
    }

    [Fact]
    public void The_next_gate_is_always_marked_and_a_stray_is_shown_the_way_back()
    {
        using var level = new ShippedLevel("tutorial", autopilot: false);
        level.Engine.Input.Acceleration = FlightRig.Neutral;
        level.RunSeconds(2.5f);
        Tutorial tutorial = level.Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<Tutorial>()!;
        TargetMarkers markers = level.Engine.Scenes.FindComponent<TargetMarkers>()!;
        Assert.Equal("Tut 1", tutorial.NextGate!.Name);
        Assert.Same(tutorial.NextGate.Transform, markers.Guide);
        // Exactly one mark in the gate colour: none would leave the player without guidance, and a
        // second would be ambiguous.
        Assert.Single(markers.Get<Tiltstrike.Platform.Ui.HudMarks>()!.Marks, m => m.Color == markers.gateColor);

        // Placing the ship in the gate stands in for flying there; a few frames let the trigger
        // respond and the guide move on.
        tutorial.Transform.Position = tutorial.NextGate.Transform.Position;
        level.Run(3);
        Assert.Equal("Tut 2", tutorial.NextGate!.Name);
        Assert.Same(tutorial.NextGate.Transform, markers.Guide);

        // 2000 units from the gate counts as astray and 300 does not. Coming back must restore the
        // prompt of the current step in place of the stray message.
        tutorial.Transform.Position = tutorial.NextGate.Transform.Position + new System.Numerics.Vector3(0f, 2000f, 0f);
        level.Run(3);
        Assert.Equal(tutorial.strayPrompt, tutorial.prmpt!.text);
        tutorial.Transform.Position = tutorial.NextGate.Transform.Position + new System.Numerics.Vector3(0f, 300f, 0f);
        level.Run(3);
        Assert.Equal(tutorial.prompts[tutorial.i], tutorial.prmpt.text);
    }
}
