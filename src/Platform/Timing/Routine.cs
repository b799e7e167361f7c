using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Timing;

/// <summary>A running timed routine of a component; it ends when it finishes, is stopped, or its object goes.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Delay?> body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Component Owner { get; }

    /// <summary>The operation that produced it, when started by name.</summary>
    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator<Delay?> Body { get; }

    internal Delay? Waiting { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>Frame of the last yield; a routine never resumes in the frame it yielded.</summary>
    internal long YieldFrame { get; set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        Body.Dispose();
    }
}
