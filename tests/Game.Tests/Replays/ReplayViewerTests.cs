using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Replays;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Replays;

/// <summary>Someone watching a playback at a window works it with the keys, whatever flew the run, and none of their keys reach the run.</summary>
public sealed class ReplayViewerTests : IDisposable
{
    private readonly Support.Desk _desk = new();

    public void Dispose() => _desk.Dispose();

    private static Recording Flown(bool autopilot)
    {
        using var level = new ShippedLevel("Stage1", autopilot);
        level.RunSeconds(4f);
        return level.Engine.Replays.FinishRecording()!;
    }

    private Playback Watch(Recording recording)
    {
        // As the launcher does for --replay: the run is flown again the way it was.
        GameSession.Prepare(new Session(_desk.Engine, new RunSettings { Scene = recording.Start.Scene, Autopilot = recording.Start.Autopilot }));
        _desk.Engine.Replays.LiveDevices = true;
        Playback playback = _desk.Engine.Replays.Play(recording);
        _desk.Run(0.5f);
        return playback;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Space_pauses_digits_set_the_speed_and_the_flight_keys_fly_nothing(bool autopilot)
    {
        Playback playback = Watch(Flown(autopilot));
        Assert.True(playback.Started);

        _desk.Key(Key.Space);
        Assert.True(playback.Paused);
        _desk.Key(Key.P);
        Assert.False(playback.Paused);
        _desk.Key(Key.Digit4);
        Assert.Equal(4, playback.Speed);
        _desk.Key(Key.Digit2);
        Assert.Equal(2, playback.Speed);
        _desk.Key(Key.Digit1);
        Assert.Equal(1, playback.Speed);

        // A watcher's hands on the flight keys: the recorded run flies as it flew.
        foreach (Key key in new[] { Key.W, Key.D, Key.E, Key.LeftControl, Key.LeftShift })
        {
            _desk.Devices.SetKey(key, true);
        }
        for (int i = 0; i < 600 && !playback.Finished; i++)
        {
            _desk.Run(Support.Desk.Frame);
        }
        _desk.Run(Support.Desk.Frame);

        Assert.True(playback.Matched, $"diverged at {playback.DivergedAtStep}, end {playback.EndDifference}, problem {playback.Problem}");
    }

    /// <summary>
    /// The recording keeps the tilt reading the mouse, keys and pad made together, not the mouse's own stick,
    /// so no marker is better than a wrong one: neither the recorded turn nor the watcher's mouse may show.
    /// </summary>
    [Fact]
    public void The_mouse_stick_marker_stays_hidden_in_a_playback_of_a_mouse_flown_run()
    {
        Recording recording;
        using (var pilot = new Support.Desk())
        {
            GameSession.Prepare(new Session(pilot.Engine, new RunSettings { Scene = "Stage1" }));
            pilot.Open("Stage1");
            pilot.Devices.PointerDelta = new System.Numerics.Vector2(60f, 0f);
            pilot.Run(1f);
            Assert.True(pilot.Engine.Scenes.Find("StickMarker")!.Get<HudImage>()!.color.A > 0.5f, "the flown run shows the stick");
            recording = pilot.Engine.Replays.FinishRecording()!;
        }
        Playback playback = Watch(recording);
        Assert.True(playback.Started);

        _desk.Devices.PointerDelta = new System.Numerics.Vector2(0f, -40f);
        for (int i = 0; i < 40 && !playback.Finished; i++)
        {
            _desk.Run(Support.Desk.Frame);
            HudImage? marker = _desk.Engine.Scenes.Find("StickMarker")?.Get<HudImage>();
            Assert.Equal(0f, marker?.color.A ?? 0f);
        }
    }

    [Fact]
    public void Escape_leaves_a_playback_the_pilot_flew()
    {
        Watch(Flown(autopilot: true));

        _desk.Key(Key.Escape);

        Assert.True(_desk.Engine.Replays.Viewer?.LeaveRequested);
    }
}
