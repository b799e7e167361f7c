using System.Numerics;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.OptionsMenu;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>
/// The shipped game with a person's devices: keys, mouse and a pad go through the shipped input map into
/// the input model each frame, as the window does it, and the pointer follows the capture the engine asks for.
/// </summary>
public sealed class Desk : IFrameBackend, IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly InputMap _map = new(InputMapConfig.Load(Path.Combine(RepositoryRoot.Assets, InputMapConfig.FileName)));

    public Desk(string? dataFolder = null)
    {
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            DataFolder = dataFolder,
            ComponentAssemblies = [typeof(uihandle).Assembly],
        });
        Engine.Network.Override = true;
        Engine.SetService(_map);
        Engine.Backend = this;
        Devices.PadConnected = true;
        // As the window does when it opens: the player's saved settings over the shipped ones.
        PlayerSettings.Apply(Engine);
    }

    public InputMap Map => _map;

    public Engine Engine { get; }

    public InputMapDevices Devices { get; } = new();

    public bool Captured => Engine.Input.PointerLocked;

    public string Scene => Engine.Scenes.Active?.Name ?? "";

    public HudSystem Hud => Engine.HudSystem;

    /// <summary>The name of the control that has the focus, or null.</summary>
    public string? Focus => Hud.FocusedControl?.Object.Name;

    public void PollInput(Engine engine)
    {
        Devices.PointerLocked = engine.Input.PointerLocked;
        if (engine.Input.PointerWarp is { } warp)
        {
            // As the window does: the pointer goes where the HUD put it, unless the player has moved it since.
            engine.Input.PointerWarp = null;
            if (Devices.PointerDelta == Vector2.Zero)
            {
                Devices.PointerPosition = warp;
            }
        }
        _map.Apply(Devices, engine.Input, engine.Clock.UnscaledDeltaTime);
        Devices.PointerDelta = Vector2.Zero;
    }

    public void Draw(Engine engine)
    {
    }

    public Desk Open(string scene, float seconds = 0.5f)
    {
        Engine.Scenes.Load(scene);
        Run(seconds);
        return this;
    }

    public void Run(float seconds, float frame = Frame)
    {
        for (int i = 0, n = Math.Max(1, (int)MathF.Round(seconds / frame)); i < n; i++)
        {
            Engine.RunFrame(frame);
        }
    }

    /// <summary>A key tapped: down for a few frames, then up.</summary>
    public void Key(Key key)
    {
        Devices.SetKey(key, true);
        Run(0.05f);
        Devices.SetKey(key, false);
        Run(0.1f);
    }

    public void Pad(PadButton button)
    {
        Devices.SetPadButton(button, true);
        Run(0.05f);
        Devices.SetPadButton(button, false);
        Run(0.1f);
    }

    /// <summary>Moves the mouse onto the named control and clicks it (held about 100 ms).</summary>
    public void Click(string objectName)
    {
        HudWidget control = Engine.Scenes.Find(objectName)?.Get<HudButton>() ?? throw new InvalidOperationException("no button " + objectName);
        HudBox box = control.ScreenRect;
        MoveMouse(new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f));
        Devices.SetMouseButton(MouseButton.Left, true);
        Run(0.1f);
        Devices.SetMouseButton(MouseButton.Left, false);
        Run(0.1f);
    }

    public void MoveMouse(Vector2 to)
    {
        Devices.PointerDelta = to - Devices.PointerPosition;
        Devices.PointerPosition = to;
        Run(Frame);
    }

    public void Dispose() => Engine.Dispose();
}
