using Tiltstrike.Platform.Hosting.Scripting;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.OptionsMenu;

namespace Tiltstrike.Platform.Hosting;

/// <summary>
/// The devices of a headless run that a script plays: nothing is plugged in but the script, whose input goes
/// through the shipped input map as a window's devices would. Nothing is drawn.
/// </summary>
public sealed class ScriptedHeadlessInput : IFrameBackend
{
    private readonly ScriptRunner _script;
    private readonly InputMap _map;

    public ScriptedHeadlessInput(Engine engine, ScriptRunner script)
    {
        _script = script;
        _map = new InputMap(InputMapConfig.LoadOrBuiltIn(Path.Combine(engine.Scenes.AssetsFolder, InputMapConfig.FileName), engine.Log));
        engine.SetService(_map);
        // The player's own bindings and steering, as the window would use them.
        PlayerSettings.Apply(engine);
    }

    public void PollInput(Engine engine)
    {
        // A fresh reading each frame, as a poll of idle devices gives: only what the script holds is down.
        var devices = new InputMapDevices();
        _script.Advance(devices);
        _map.Apply(devices, engine.Input, engine.Clock.UnscaledDeltaTime);
    }

    public void Draw(Engine engine)
    {
    }
}
