using System.Numerics;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Hosting.Scripting.Steps;

/// <summary>
/// "tilt X Y S": holds the stick that the input map's tilt reads (x right, y nose up, each -1 to 1) for S
/// seconds, through the gamepad axes the map names for it, then lets it spring back.
/// </summary>
public sealed record TiltStep(Vector2 Stick, double Seconds) : ScriptStep
{
    public override StepResult Advance(ScriptContext context)
    {
        if (context.Frame == 0)
        {
            TiltSettings? tilt = context.Engine.GetService<InputMap>()?.Config.Tilt;
            InputSource? x = tilt is null ? null : PadAxisOf(tilt.StickX);
            InputSource? y = tilt is null ? null : PadAxisOf(tilt.StickY);
            if (x is null || y is null)
            {
                return StepResult.Fail("the input map gives the tilt no gamepad stick to hold");
            }
            // A source reads its axis times its sign, so the axis is set to the wanted reading times that sign.
            context.Devices.HoldAxis((PadAxis)x.Value.Code, Stick.X * x.Value.Sign);
            context.Devices.HoldAxis((PadAxis)y.Value.Code, Stick.Y * y.Value.Sign);
            return StepResult.Running;
        }
        if (context.Elapsed < Seconds - ScriptTiming.Tolerance)
        {
            return StepResult.Running;
        }
        context.Devices.ReleaseAxes();
        return StepResult.Done;
    }

    private static InputSource? PadAxisOf(List<InputSource> sources)
    {
        foreach (InputSource source in sources)
        {
            if (source.Kind == SourceKind.PadAxis)
            {
                return source;
            }
        }
        return null;
    }
}
