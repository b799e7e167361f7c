using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Hosting.Scripting;

/// <summary>
/// Plays a script against the input model: once a frame, after the devices are read and before the input
/// map turns them into the game's input, the current step adds its input. A failed step ends the script
/// with one error line naming the file, the line and why.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Engine _engine;
    private readonly ScriptContext _context;
    private int _index;
    private double _stepStart;
    private bool _sceneShown;

    public ScriptRunner(Engine engine, Script script)
    {
        _engine = engine;
        Script = script;
        _context = new ScriptContext(engine, Devices);
    }

    public Script Script { get; }

    public ScriptedDevices Devices { get; } = new();

    /// <summary>The window's pictures, for "shot"; null in a headless run.</summary>
    public IFrameCapture? Capture
    {
        get => _context.Capture;
        set => _context.Capture = value;
    }

    /// <summary>Steps finished so far.</summary>
    public int Done { get; private set; }

    /// <summary>Every step done, or one failed.</summary>
    public bool Finished => Failure is not null || Done == Script.Steps.Count;

    /// <summary>"file:line: why" of the step that failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Advances the current step by one frame and lays the script's input over <paramref name="devices"/>.</summary>
    public void Advance(InputMapDevices devices)
    {
        // The run's first frame only requests the start scene, which loads at its end: nothing is on screen yet.
        if (!Finished && _sceneShown)
        {
            Step();
        }
        _sceneShown = true;
        Devices.ApplyTo(devices);
    }

    /// <summary>The run ended under the script (time limit, quit, window closed): the step in hand did not get done.</summary>
    public void Interrupt(string why)
    {
        if (!Finished)
        {
            Fail(why);
        }
    }

    private void Step()
    {
        ScriptStep step = Script.Steps[_index];
        double now = _engine.Clock.RealTimePrecise;
        if (_context.Frame == 0)
        {
            _stepStart = now;
            _context.StepState = null;
        }
        _context.Elapsed = now - _stepStart;
        StepResult result = step.Advance(_context);
        _context.Frame++;
        if (!result.Finished)
        {
            return;
        }
        if (result.Failure is { } why)
        {
            Fail(why);
            return;
        }
        Done++;
        _index++;
        _context.Frame = 0;
    }

    private void Fail(string why)
    {
        int line = Script.Steps[Math.Min(_index, Script.Steps.Count - 1)].Line;
        Failure = $"{Script.File}:{line}: {why}";
        Devices.ReleaseAll();
        _engine.Log.Error(Failure);
    }
}
