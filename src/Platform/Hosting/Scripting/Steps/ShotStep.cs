namespace Tiltstrike.Platform.Hosting.Scripting.Steps;

/// <summary>"shot FILE": saves the frame being made as a PNG; a headless run draws nothing, so it says so and goes on.</summary>
public sealed record ShotStep(string File) : ScriptStep
{
    /// <summary>Frames to wait for the picture before calling it lost; it is normally written in the step's first.</summary>
    private const int PatienceFrames = 3;

    public override StepResult Advance(ScriptContext context)
    {
        if (context.Frame == 0)
        {
            if (context.Capture is not { } capture)
            {
                context.Engine.Log.Info($"Script: no picture for \"{File}\": a headless run draws nothing");
                return StepResult.Done;
            }
            var outcome = new Outcome();
            context.StepState = outcome;
            capture.CaptureFrame(File, written => outcome.Written = written);
            return StepResult.Running;
        }
        bool? done = ((Outcome)context.StepState!).Written;
        return done switch
        {
            true => StepResult.Done,
            false => StepResult.Fail($"the picture could not be written to \"{File}\""),
            _ when context.Frame > PatienceFrames => StepResult.Fail($"no frame was drawn for \"{File}\""),
            _ => StepResult.Running,
        };
    }

    private sealed class Outcome
    {
        public bool? Written { get; set; }
    }
}
