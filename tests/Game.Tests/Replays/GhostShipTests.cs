/*
 * Checks that the best run of a level is flown again as a ghost beside the player without
 * disturbing the new run. WinStage1 flies the level to success and leaves a recording in the
 * shared temporary data folder; a fresh engine on the same folder then shows the ghost. Start sets
 * up an autopiloted Stage1 session, which the tests step frame by frame. Other tests plant a
 * recording file by hand or change the ghost setting.
 */
using System.Numerics;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Replays;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>Once a level is won, its best run flies beside the player, on its recorded path, touching nothing.</summary>
public sealed class GhostShipTests : IDisposable
{
    private readonly TempFolder _data = new("ghost");

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_best_run_flies_its_own_path_and_the_run_beside_it_still_replays_exactly()
    {
        WinStage1();
        Recording best = RecordingFile.Load(_data.Combine(Platform.Replays.Replays.Folder, "best-Stage1" + RecordingFile.Extension));

        Recording flown;
        using (Engine engine = NewEngine())
        {
            Session session = Start(engine);
            session.Step(1f / 60f);
            // Read after the first frame, when the scene and its Ghost object exist, so that steps
            // are counted from the start of the level.
            long loadedAt = engine.Clock.Steps;
            GhostShip ghost = engine.Scenes.Find("Ghost")!.Get<GhostShip>()!;
            // Goes on past 400 steps to one that is 1 more than a multiple of the stride, where a
            // track sample was taken. With a stride of 10 that would be step 401 and sample 40. A
            // 1/60 s frame is shorter than a physics step, so no step number is jumped over.
            while (engine.Clock.Steps - loadedAt < 400 || (engine.Clock.Steps - loadedAt) % Recording.TrackStride != 1)
            {
                session.Step(1f / 60f);
            }
            long step = engine.Clock.Steps - loadedAt;

            Assert.True(ghost.Flying);
            Vector3 recorded = best.Track[(int)((step - 1) / Recording.TrackStride)].Position;
            // Exact equality holds only because the loop stopped on a sampled step; between
            // samples there is no recorded position to compare with.
            Assert.Equal(recorded, ghost.Transform.Position);
            // What is drawn is where the best run was, not merely the object that carries it.
            Assert.All(DrawnParts(ghost), part => Assert.InRange(Vector3.Distance(part, recorded), 0f, 20f));
            Assert.Null(ghost.Object.FindInChildren<Platform.Physics.Collider>(includeInactive: true));
            // Has to be taken while the engine is alive; the recording is replayed after it is
            // disposed.
            flown = engine.Replays.FinishRecording()!;
        }

        // The replay runs without the ghost, so a match at each step shows that the ghost had no
        // effect on the recorded flight.
        Playback playback = RecordAndReplayTests.Play(flown);
        Assert.True(playback.Matched, $"without the ghost the run diverged at step {playback.DivergedAtStep} of {flown.StepCount}");
    }

    private static List<Vector3> DrawnParts(GhostShip ghost)
    {
        var renderers = new List<MeshRenderer>();
        ghost.Object.FindAllInChildren(renderers);
        // Assert.All passes on an empty list, so a ghost with nothing to draw has to be caught
        // here.
        Assert.NotEmpty(renderers);
        return renderers.ConvertAll(r => r.Transform.Position);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_best_run_kept_by_an_earlier_build_flies_if_it_can_be_read_and_is_passed_over_in_one_quiet_line_if_not(int format, bool flies)
    {
        byte[] kept = RecordingFile.ToBytes(RecordAndReplayTests.Record("Stage1", seconds: 4f));
        // An earlier file differs only in its format number when its run never saw the network change.
        kept[4] = (byte)format;
        string file = _data.Combine(Platform.Replays.Replays.Folder, "best-Stage1" + RecordingFile.Extension);
        // The data folder starts empty, and WriteAllBytes does not create missing directories.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, kept);

        using Engine engine = NewEngine();
        Session session = Start(engine);
        for (int i = 0; i < 30; i++)
        {
            session.Step(1f / 60f);
        }
        engine.Replays.FinishRecording();

        Assert.Equal(flies, engine.Scenes.Find("Ghost")!.Get<GhostShip>()!.Flying);
        var lines = engine.Log.Lines.Where(l => l.Text.Contains("best run of Stage1", StringComparison.Ordinal)).ToList();
        // A readable run leaves no line and an unreadable one exactly one. The level check below
        // then covers that single line, or nothing at all.
        Assert.Equal(flies ? 0 : 1, lines.Count);
        Assert.All(lines, l => Assert.Equal(Platform.Diagnostics.LogLevel.Info, l.Level));
    }

    [Fact]
    public void Turned_off_in_the_settings_no_ghost_flies()
    {
        // A best run must exist first, or the ghost would stay away whatever the setting said.
        WinStage1();
        using Engine engine = NewEngine();
        engine.Preferences.SetInt(PrefKeys.Ghost, 0);
        Session session = Start(engine);
        for (int i = 0; i < 30; i++)
        {
            session.Step(1f / 60f);
        }

        Assert.False(engine.Scenes.Find("Ghost")!.Get<GhostShip>()!.Flying);
    }

    [Fact]
    public void The_settings_switch_turns_the_ghost_off_and_on_and_says_which()
    {
        using Engine engine = NewEngine();
        var session = new Session(engine, new RunSettings { Headless = true, Scene = "@CampaignScreen" });
        GameSession.Prepare(session);
        session.Begin();
        for (int i = 0; i < 5; i++)
        {
            session.Step(1f / 60f);
        }
        Assert.True(Platform.Ui.Hud.Click(engine, "SettingsButton"));
        session.Step(1f / 60f);
        session.Step(1f / 60f);
        // In this scene the object named Ghost is the settings switch, not the ship.
        Platform.Ui.HudText label = engine.Scenes.Find("Ghost")!.FindInChildren<Platform.Ui.HudText>()!;
        Assert.Equal("ON", label.text);

        Assert.True(Platform.Ui.Hud.Click(engine, "Ghost"));

        // The fallback of 1 makes a missing value read as on, so this passes only if the click
        // really stored 0.
        Assert.Equal(0, engine.Preferences.GetInt(PrefKeys.Ghost, 1));
        Assert.Equal("OFF", label.text);
        Assert.True(Platform.Ui.Hud.Click(engine, "Ghost"));
        Assert.Equal("ON", label.text);
    }

    /// <summary>
    /// Leaves its result on disk only: the engine is disposed on return, and the next one finds the
    /// best run through the shared data folder.
    /// </summary>
    private void WinStage1()
    {
        using Engine engine = NewEngine();
        Session session = Start(engine);
        LevelOutcome outcome = LevelOutcome.Of(engine);
        // Stops at the first outcome other than Running. The cap of 16,800 frames, 280 s of play,
        // keeps a run that never ends from hanging the test.
        for (int frame = 0; frame < 60 * 280 && outcome.Value == LevelOutcome.Running; frame++)
        {
            session.Step(1f / 60f);
        }
        Assert.Equal(LevelOutcome.Succeeded, outcome.Value);
    }

    /// <summary>
    /// Prepare must come before Begin, so that the game's own set-up is in place when the scene
    /// starts.
    /// </summary>
    private static Session Start(Engine engine)
    {
        var session = new Session(engine, new RunSettings { Headless = true, Autopilot = true, Scene = "Stage1" });
        GameSession.Prepare(session);
        session.Begin();
        return session;
    }

    private Engine NewEngine() => new(new EngineOptions
    {
        AssetsFolder = RepositoryRoot.Assets,
        DataFolder = _data.Path,
        ComponentAssemblies = [typeof(GameSession).Assembly],
    });
}
