using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Hosting.Scripting.Steps;

/// <summary>"key KEY" (one frame down, released the next) and "hold KEY S" (down for S seconds).</summary>
public sealed record PressStep(InputSource Source, double? Seconds) : ScriptStep
{
    public override StepResult Advance(ScriptContext context)
    {
        if (context.Frame == 0)
        {
            context.Devices.Hold(Source);
            return StepResult.Running;
        }
        if (Seconds is { } seconds && context.Elapsed < seconds - ScriptTiming.Tolerance)
        {
            return StepResult.Running;
        }
        context.Devices.Release(Source);
        return StepResult.Done;
    }
}
