/*
 * Checks how a script run ends when a step cannot be done. Most cases play a short script through
 * ScriptRig, which runs a headless session over a small menu, and then read the runner's failure
 * text and its count of finished steps. PictureTaker stands in for a window so that shot steps can
 * succeed or fail on demand.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Hosting.Scripting;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Tests.Hosting;

/// <summary>Every way a step fails: the run stops there, lets go of its input, and says where and why in one line.</summary>
public class ScriptFailureTests
{
    [Theory]
    [InlineData("click Missing", 0, "menu.txt:1: no button or widget \"Missing\" on screen on scene \"Menu\"")]
    [InlineData("click Locked", 0, "menu.txt:1: no interactable button \"Locked\" on scene \"Menu\"")]
    [InlineData("click Hidden", 0, "menu.txt:1: button \"Hidden\" on scene \"Menu\" is covered by \"Cover\"")]
    [InlineData("until Never 0.5", 0, "menu.txt:1: no active object \"Never\" after 0.5 s on scene \"Menu\"")]
    [InlineData("type abc", 0, "menu.txt:1: no input field has the focus on scene \"Menu\" (click one first)")]
    [InlineData("click Play\n\n# the second press misses\nclick Lockd", 1, "menu.txt:4: no button or widget \"Lockd\" on screen on scene \"Menu\"")]
    [InlineData("hold Space 5\nclick Play", 0, "menu.txt:1: the run's --seconds limit came before this step was done")]
    [InlineData("click Leave\nclick Play", 1, "menu.txt:2: the game quit before this step was done")]
    public void A_failed_step_ends_the_run_with_the_file_the_line_and_why(string script, int done, string failure)
    {
        using var rig = new ScriptRig(seconds: 2);

        rig.Play(script);

        Assert.Equal(failure, rig.Runner.Failure);
        Assert.Equal(done, rig.Runner.Done);
        Assert.Single(rig.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == failure);
        // Launch 2 and Launch 3 belong to the locked and the covered button, so neither may have
        // received the press.
        Assert.DoesNotContain("Launch 2", rig.Recorder.Calls);
        Assert.DoesNotContain("Launch 3", rig.Recorder.Calls);
    }

    [Fact]
    public void Tilt_fails_where_the_input_map_gives_the_tilt_no_stick()
    {
        // The text must match the rig's map exactly: if it does not, Replace changes nothing and
        // the stick stays mapped. Only stickX goes; stickY is left in.
        using var rig = new ScriptRig(map: ScriptRig.Map.Replace("\"stickX\": [\"pad:LeftX\"], ", "", StringComparison.Ordinal));

        rig.Play("tilt 1 0 1");

        Assert.Equal("menu.txt:1: the input map gives the tilt no gamepad stick to hold", rig.Runner.Failure);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "menu.txt:1: the picture could not be written to \"out/menu.png\"")]
    public void A_shot_in_a_window_waits_for_the_picture_and_fails_when_it_is_not_written(bool writes, string? failure)
    {
        using var rig = new ScriptRig();
        var window = new PictureTaker(writes);
        // The rig's own Play is not used because the capture has to be set after the session has
        // its runner and before the run begins.
        rig.Session.Play(Script.Parse("shot out/menu.png", ScriptRig.File));
        rig.Runner.Capture = window;
        rig.Session.Begin();

        rig.Session.RunHeadless();

        Assert.Equal(["out/menu.png"], window.Asked);
        Assert.Equal(failure, rig.Runner.Failure);
    }

    [Fact]
    public void A_failed_step_lets_go_of_what_it_held()
    {
        using var rig = new ScriptRig(seconds: 1);
        rig.Play("hold Space 5");
        // The 1 s limit has failed the hold by now, so this count may not grow in the frames that
        // follow.
        int held = rig.Watch.HeldFrames["Fire3"];

        // The run goes on past the script here, as a window closed by hand would not.
        rig.World.Step(10);

        Assert.Equal(held, rig.Watch.HeldFrames["Fire3"]);
    }
}

/// <summary>Stands in for a window's pictures: answers each request as soon as the frame would be drawn.</summary>
internal sealed class PictureTaker(bool writes) : IFrameCapture
{
    public List<string> Asked { get; } = [];

    public void CaptureFrame(string path, Action<bool> written)
    {
        Asked.Add(path);
        // The answer arrives before CaptureFrame returns, so the caller must be ready for it
        // during the call. No file is written.
        written(writes);
    }
}
