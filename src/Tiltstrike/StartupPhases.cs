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
    private readonly DateTime _launched;
    private readonly Lock _gate = new();
    private readonly List<(string Phase, double Seconds)> _marks = [];

    public StartupPhases()
    {
        using var self = Process.GetCurrentProcess();
        _launched = self.StartTime;
    }

    public void Mark(string phase)
    {
        double seconds = (DateTime.Now - _launched).TotalSeconds;
        lock (_gate)
        {
            _marks.Add((phase, seconds));
        }
    }

    /// <summary>"Start-up: runtime 0.045 s, engine 0.090 s, …", in the order the marks were made.</summary>
    public string Line()
    {
        var line = new StringBuilder("Start-up (seconds since launch):");
        lock (_gate)
        {
            foreach ((string phase, double seconds) in _marks)
            {
                line.Append(CultureInfo.InvariantCulture, $" {phase} {seconds:0.000},");
            }
        }
        line.Length--;
        return line.ToString();
    }
}
