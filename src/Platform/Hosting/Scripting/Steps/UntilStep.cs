using System.Globalization;

namespace Tiltstrike.Platform.Hosting.Scripting.Steps;

/// <summary>"until NAME [S]": waits for an active object of that name, failing after S seconds.</summary>
public sealed record UntilStep(string Name, double Seconds) : ScriptStep
{
    public const double DefaultSeconds = 10;

    public override StepResult Advance(ScriptContext context)
    {
        if (context.Engine.Scenes.Find(Name) is not null)
        {
            return StepResult.Done;
        }
        if (context.Elapsed >= Seconds - ScriptTiming.Tolerance)
        {
            string seconds = Seconds.ToString("0.###", CultureInfo.InvariantCulture);
            return StepResult.Fail($"no active object \"{Name}\" after {seconds} s on scene \"{context.SceneName}\"");
        }
        return StepResult.Running;
    }
}
