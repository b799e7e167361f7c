using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Hosting.Scripting;

/// <summary>What a step sees in one frame: the engine, the script's own hands on the devices, and its timing.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(Engine engine, ScriptedDevices devices)
    {
        Engine = engine;
        Devices = devices;
    }

    public Engine Engine { get; }

    public ScriptedDevices Devices { get; }

    /// <summary>Frames since the step started: 0 on its first.</summary>
    public int Frame { get; internal set; }

    /// <summary>Seconds of real time since the step started.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>The window's pictures; null in a headless run, which draws nothing.</summary>
    public IFrameCapture? Capture { get; internal set; }

    /// <summary>What the current step keeps between its frames; cleared when a step starts.</summary>
    public object? StepState { get; set; }

    /// <summary>The active scene's name, for failure messages.</summary>
    public string SceneName => Engine.Scenes.Active?.Name ?? "(none)";
}
