/*
 * Turns engine callbacks into words in a list, so a test can compare their order and number. The
 * hooks all write through Note, and the frame and step hooks also count. The remaining public
 * methods are targets that tests call or start by name.
 */
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Platform.Tests.Support;

/// <summary>A component that records which hooks ran, in order, into a shared journal.</summary>
public sealed class Probe : Component
{
    public string label = "";
    public int number;
    public float amount;
    /// <summary>
    /// Each probe starts with its own list; to see the order across several, a test must give them
    /// the same one.
    /// </summary>
    public List<string> journal = [];
    public SceneObject? target;
    public Probe? partner;
    public Template? spawns;

    public int Frames { get; private set; }

    public int Steps { get; private set; }

    /// <summary>
    /// With the label "A" a frame is noted as "A:frame"; without a label it is just "frame".
    /// </summary>
    private void Note(string what) => journal.Add(label.Length > 0 ? $"{label}:{what}" : what);

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnFrame()
    {
        Frames++;
        Note("frame");
    }

    protected internal override void OnPhysicsStep()
    {
        Steps++;
        Note("step");
    }

    protected internal override void OnLateFrame() => Note("late");

    protected internal override void OnRemoved() => Note("removed");

    public void Ping() => Note("ping");

    public void ApplyDMG(int damage) => Note("dmg " + damage);

    public void Say(string text) => Note("say " + text);

    /// <summary>
    /// The wait is in scaled seconds, so the second entry cannot appear while TimeScale is 0.
    /// </summary>
    public IEnumerator<Delay?> Countdown()
    {
        Note("countdown begins");
        yield return Delay.Seconds(1f);
        Note("countdown ends");
    }
}

/// <summary>A component with no operations, to check that messages skip it.</summary>
public sealed class Inert : Component
{
    public int value = 7;
}
