namespace Tiltstrike.Platform.Hosting.Scripting;

internal static class ScriptTiming
{
    /// <summary>
    /// Slack on "S seconds have passed": frame lengths are floats, so sixty frames of a sixtieth can add up to
    /// a hair under one second, and that must not cost a whole extra frame.
    /// </summary>
    public const double Tolerance = 1e-6;
}
