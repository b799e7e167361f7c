namespace Tiltstrike.Platform.Hosting.Scripting;

/// <summary>How a script step stands after a frame: still going, done, or failed with the reason.</summary>
public readonly record struct StepResult(bool Finished, string? Failure)
{
    public static StepResult Running => default;

    public static StepResult Done => new(true, null);

    public static StepResult Fail(string why) => new(true, why);
}
