namespace Tiltstrike.Platform.Hosting.Scripting.Steps;

/// <summary>"wait S": frames go on for S seconds of real time.</summary>
public sealed record WaitStep(double Seconds) : ScriptStep
{
    public override StepResult Advance(ScriptContext context) =>
        context.Elapsed >= Seconds - ScriptTiming.Tolerance ? StepResult.Done : StepResult.Running;
}
