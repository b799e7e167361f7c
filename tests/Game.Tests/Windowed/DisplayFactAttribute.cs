namespace Tiltstrike.Game.Tests.Windowed;

/// <summary>A test that needs a display: skipped, with the reason, where none exists and none can be made.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (GameProcess.DisplayProblem() is { } problem)
        {
            Skip = problem;
        }
    }
}
