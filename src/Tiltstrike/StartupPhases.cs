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

    private double? _madeSinceLaunch;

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
        ReadLaunch();
        double made = _madeSinceLaunch!.Value;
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

    /// <summary>
    /// Asks the system when the process was launched: it costs several milliseconds, so a host calls it on a
    /// thread the start does not wait for; otherwise <see cref="Line"/> does.
    /// </summary>
    public void ReadLaunch()
    {
        lock (_gate)
        {
            if (_madeSinceLaunch is null)
            {
                using var self = Process.GetCurrentProcess();
                _madeSinceLaunch = (DateTime.Now - self.StartTime).TotalSeconds - Stopwatch.GetElapsedTime(_made).TotalSeconds;
            }
        }
    }
}
