using System.Numerics;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Hosting.Scripting.Steps;

/// <summary>
/// "click NAME" and "click X Y": the pointer moves onto the target in one frame, the left button goes down
/// in the next and comes up in the one after, as a person's quick click.
/// </summary>
public sealed record ClickStep(string? Name, Vector2 Fraction) : ScriptStep
{
    private static readonly InputSource s_button = new(SourceKind.Mouse, (int)MouseButton.Left);

    public override StepResult Advance(ScriptContext context)
    {
        switch (context.Frame)
        {
            case 0:
                Vector2 at;
                if (Name is null)
                {
                    at = Fraction * context.Engine.Input.ScreenSize;
                }
                else if (HudTarget.Locate(context.Engine, Name, context.SceneName, out string? why) is { } centre)
                {
                    at = centre;
                }
                else
                {
                    return StepResult.Fail(why!);
                }
                context.Devices.MovePointer(at);
                return StepResult.Running;
            case 1:
                context.Devices.Hold(s_button);
                return StepResult.Running;
            default:
                context.Devices.Release(s_button);
                return StepResult.Done;
        }
    }
}
