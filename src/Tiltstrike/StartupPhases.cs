using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tiltstrike;

/// <summary>
/// When each part of the start was done, in seconds since the process was launched, written as one log
/// line once the title is on screen, so a slow start shows which part to look at. Marks may come from any thread.
/// </summary>
internal sealed class StartupPhases
{
    private readonly long _made = Stopwatch.GetTimestamp();
    private readonly Lock _gate = new();
    private readonly List<(string Phase, long At)> _marks = [];

    // Asking the system when the process began costs the main thread several milliseconds before the window opens.
    private readonly Task<double> _madeSinceLaunch;

    public StartupPhases() => _madeSinceLaunch = Task.Run(SecondsSinceLaunch);

    public void Mark(string phase)
    {
        long at = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            _marks.Add((phase, at));
        }
    }

    /// <summary>"Start-up (seconds since launch): runtime 0.045, engine 0.090, …", in the order the marks were made.</summary>
    public string Line()
    {
        double made = _madeSinceLaunch.GetAwaiter().GetResult();
        var line = new StringBuilder("Start-up (seconds since launch):");
        lock (_gate)
        {
            foreach ((string phase, long at) in _marks)
            {
                double seconds = made + Stopwatch.GetElapsedTime(_made, at).TotalSeconds;
                line.Append(CultureInfo.InvariantCulture, $" {phase} {seconds:0.000},");
            }
        }
        line.Length--;
        return line.ToString();
    }

    private double SecondsSinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds - Stopwatch.GetElapsedTime(_made).TotalSeconds;
    }
}
