namespace Tiltstrike.Platform.Hosting.Scripting;

/// <summary>
/// One line of a script. The runner advances the current step once a frame, before the input map reads
/// the devices, until it finishes; the next step starts the frame after, so each one's input is seen.
/// </summary>
public abstract record ScriptStep
{
    /// <summary>Line number in the script file, from 1.</summary>
    public int Line { get; init; }

    /// <summary>The step's own frame: what it holds on the devices, what it checks, whether it is done.</summary>
    public abstract StepResult Advance(ScriptContext context);
}
