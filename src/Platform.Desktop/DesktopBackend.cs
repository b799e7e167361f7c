using System.Numerics;
using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Tiltstrike.Platform.Desktop.Audio;
using Tiltstrike.Platform.Desktop.Hud;
using Tiltstrike.Platform.Desktop.Input;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Packages.Haptics;
using Tiltstrike.Platform.Packages.OptionsMenu;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Desktop;

/// <summary>
/// The game in a desktop window: polls keyboard, mouse and gamepad into the input model through the input
/// map, draws the world and the HUD, plays the sound board on the audio device where there is one, and
/// takes screenshots (F12, and the last frame when asked). F11 and Alt+Enter toggle fullscreen.
/// </summary>
public sealed class DesktopBackend : IFrameBackend, IFrameCapture, IDisposable
{
    private readonly Engine _engine;
    private readonly DesktopSettings _settings;
    private readonly DesktopWindow _window;
    private readonly DevicePoller _poller;
    private readonly InputMap _map;
    private readonly FontCache _fonts;
    private readonly TextureCache _textures;
    private readonly SceneRenderer _renderer;
    private readonly HudPainter _hud;
    private readonly AdvertCard _card;
    private readonly BannerStrip _banner;
    private readonly InputMapDevices _idle = new();
    private readonly DeviceSoundOutput? _sound;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameEnd = double.NaN;
    private bool _pointerLocked;
    private bool _screenshotWanted;
    private (string Path, Action<bool> Written)? _capture;

    private DesktopBackend(Engine engine, DesktopSettings settings, DesktopWindow window, DesktopPreload preload)
    {
        _engine = engine;
        _settings = settings;
        _window = window;
        string assets = engine.Scenes.AssetsFolder;
        _map = new InputMap(preload.InputMap);
        _poller = preload.Poller;
        engine.SetService(_map);
        // Not the backend itself: the engine disposes its services, and the window must close only once.
        engine.SetService<IDisplayOptions>(new WindowDisplay(window, settings.DisplayFromCommandLine));
        engine.SetService<IRumble>(new GamepadRumble());
        _fonts = preload.Fonts;
        _textures = new TextureCache(assets, engine.Log, engine.Scenes.BundleEntry);
        _renderer = new SceneRenderer(assets, engine.Log, _textures, engine.Scenes.BundleEntry, new BakedCache(engine.Options.DataFolder), preload.Nebula, preload.Flush);
        _hud = new HudPainter(_fonts, _textures);
        _card = new AdvertCard(_hud, _renderer);
        _banner = new BannerStrip(_hud);
        if (preload.AudioDevice)
        {
            _sound = new DeviceSoundOutput();
            engine.SoundBoard.Output = _sound;
        }
        else
        {
            engine.Log.Warning("No audio device: sounds are kept track of in silence");
        }
        // The player's settings from the data folder, over the shipped defaults.
        PlayerSettings.Apply(engine);
        engine.Replays.LiveDevices = true;
        // The window's size is known now: the scene's texts are rasterised while the rest of its first frame is made.
        _fonts.RasteriseEarly(HudFontSizes.InScene(engine, new Vector2(_window.Width, _window.Height)));
    }

    /// <summary>The user closed the window (or the system asked it to close).</summary>
    public bool CloseRequested { get; private set; }

    public FrameTimes FrameTimes { get; } = new();

    /// <summary>Called after the devices are read and before the input map reads them: a script adds its input here (while an advert plays, it reaches only the advert's card).</summary>
    public Action<InputMapDevices>? DeviceFeed { get; set; }

    /// <summary>
    /// Opens the window alone, before there is an engine, so a host can make the engine meanwhile on another
    /// thread; null with <paramref name="problem"/> when no display can be opened. Call on the drawing thread.
    /// </summary>
    public static DesktopWindow? OpenWindow(DesktopSettings settings, out string? problem) => DesktopWindow.Open(settings, out problem);

    /// <summary>The game in a window from <see cref="OpenWindow"/>, which it then owns; <paramref name="preload"/> is read by <see cref="DesktopPreload.Read"/> when not given.</summary>
    public static DesktopBackend Attach(Engine engine, DesktopSettings settings, DesktopWindow window, DesktopPreload? preload) =>
        new(engine, settings, window, preload ?? DesktopPreload.Read(engine));

    public void PollInput(Engine engine)
    {
        if (Raylib.WindowShouldClose())
        {
            CloseRequested = true;
        }
        Adverts adverts = Adverts.Of(engine);
        AdvertPlaying? advert = adverts.Playing;
        // The card needs the pointer for its skip control, even over a flying ship.
        bool locked = engine.Input.PointerLocked && advert is null;
        if (locked != _pointerLocked)
        {
            _pointerLocked = locked;
            if (_pointerLocked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
        }
        if (advert is not null)
        {
            // While an advert plays the card takes every device (a script's too); the game hears them all at rest.
            _poller.Poll(pointerLocked: false);
            TakeWindowKeys();
            DeviceFeed?.Invoke(_poller.Devices);
            _card.TakeInput(adverts, advert, _poller.Devices, _window.Width, _window.Height);
            _idle.ScreenSize = new Vector2(_window.Width, _window.Height);
            _idle.PointerPosition = new Vector2(-1f, -1f);
            _map.Apply(_idle, engine.Input, engine.Clock.UnscaledDeltaTime);
        }
        else
        {
            _poller.Poll(_pointerLocked);
            TakeWindowKeys();
            WarpPointer(engine.Input);
            DeviceFeed?.Invoke(_poller.Devices);
            _map.Apply(_poller.Devices, engine.Input, engine.Clock.UnscaledDeltaTime);
        }
        _sound?.Tick(engine.SoundBoard);
    }

    /// <summary>Moves the pointer where the HUD put it last frame, unless the player has moved it since.</summary>
    private void WarpPointer(InputState input)
    {
        if (input.PointerWarp is not { } warp)
        {
            return;
        }
        input.PointerWarp = null;
        if (!_pointerLocked && _poller.Devices.PointerDelta == Vector2.Zero)
        {
            Raylib.SetMousePosition((int)MathF.Round(warp.X), (int)MathF.Round(warp.Y));
            _poller.Devices.PointerPosition = warp;
        }
    }

    /// <summary>The window's own keys, read from the poll so that a tap shorter than a frame counts too.</summary>
    private void TakeWindowKeys()
    {
        InputMapDevices keys = _poller.Devices;
        bool alt = keys.IsKeyHeld(Key.LeftAlt) || keys.IsKeyHeld(Key.RightAlt);
        if (_poller.WasPressed(Key.F11) || (alt && _poller.WasPressed(Key.Enter)))
        {
            _window.ToggleFullscreen();
        }
        if (_poller.WasPressed(Key.F12))
        {
            _screenshotWanted = true;
        }
    }

    public void Draw(Engine engine)
    {
        Raylib.BeginDrawing();
        Adverts adverts = Adverts.Of(engine);
        if (adverts.Playing is { } advert)
        {
            _card.Draw(engine, advert, _window.Width, _window.Height);
        }
        else
        {
            _renderer.Draw(engine, _window.Width, _window.Height);
            _banner.Draw(adverts, _window.Width, _window.Height);
            _hud.Draw(engine);
            _hud.DrawNotice(engine, _window.Width, _window.Height);
            _hud.DrawReplayCaption(engine, _window.Width);
        }
        if (_screenshotWanted)
        {
            _screenshotWanted = false;
            Screenshots.Save(Screenshots.NextIn(_settings.ScreenshotFolder), engine.Log);
        }
        if (_capture is { } capture)
        {
            _capture = null;
            capture.Written(Screenshots.Save(capture.Path, engine.Log));
        }
        if (_settings.ScreenshotAtExit is { } exitShot && (CloseRequested || _settings.IsLastFrame()))
        {
            Screenshots.Save(exitShot, engine.Log);
        }
        Raylib.EndDrawing();
        double now = _clock.Elapsed.TotalMilliseconds;
        if (!double.IsNaN(_lastFrameEnd))
        {
            FrameTimes.Add(now - _lastFrameEnd);
        }
        _lastFrameEnd = now;
    }

    public void CaptureFrame(string path, Action<bool> written) => _capture = (path, written);

    /// <summary>The "render" part of the run report: frame times and what the last frame drew.</summary>
    public void WriteReport(Utf8JsonWriter json, Engine engine)
    {
        RenderStats stats = _renderer.Stats;
        json.WriteStartObject("render");
        json.WriteNumber("frames", FrameTimes.Count);
        json.WriteNumber("warmUpFrames", Math.Min(FrameTimes.WarmUp, FrameTimes.Count));
        json.WriteNumber("frameMsMedian", Math.Round(FrameTimes.Percentile(0.5), 3));
        json.WriteNumber("frameMsP99", Math.Round(FrameTimes.Percentile(0.99), 3));
        json.WriteNumber("meshRenderers", engine.Scenery.Meshes.Count);
        json.WriteNumber("meshes", stats.Meshes);
        json.WriteNumber("batches", stats.Batches);
        json.WriteNumber("particles", stats.Particles);
        json.WriteNumber("trailSegments", stats.TrailSegments);
        json.WriteNumber("width", _window.Width);
        json.WriteNumber("height", _window.Height);
        json.WriteString("font", _fonts.UsesSystemFont ? "system" : "stroke");
        json.WriteBoolean("audioDevice", _sound is not null);
        json.WriteEndObject();
    }

    public void Dispose()
    {
        if (_sound is not null)
        {
            _engine.SoundBoard.Output = null;
            _sound.Dispose();
            Raylib.CloseAudioDevice();
        }
        _poller.Dispose();
        // Closing the window ends its GL context, which lets go of every texture, mesh, shader and font atlas
        // at once; deleting them one by one first (and waiting for fonts still being rasterised) only made
        // closing slower. What raylib keeps of them in main memory goes with the process, which ends here.
        if (_pointerLocked)
        {
            Raylib.EnableCursor();
        }
        _window.Dispose();
    }
}
