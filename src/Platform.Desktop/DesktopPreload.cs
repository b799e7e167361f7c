using Raylib_cs;
using Tiltstrike.Platform.Desktop.Audio;
using Tiltstrike.Platform.Desktop.Hud;
using Tiltstrike.Platform.Desktop.Input;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Desktop;

/// <summary>
/// What the window's first frame would otherwise wait for (the input map, the kept nebula of the scene just
/// loaded, the device tables, the font files, the driver's flush, the audio device, the adverts' settings), made beforehand on any
/// thread, so a host can make it while the window opens.
/// </summary>
public sealed class DesktopPreload
{
    private DesktopPreload(InputMapConfig inputMap, NebulaPixels? nebula, Engine engine)
    {
        InputMap = inputMap;
        Nebula = nebula;
        Poller = new DevicePoller();
        Fonts = new FontCache(engine.Log);
        Flush = DriverFlush.Find();
        // The sound library's device needs no window: opened here, its start stays out of the first frame.
        // Not where no window can open, as that start ends at once.
        if (DisplayProbe.Problem() is null && AudioProbe.MayHaveDevice())
        {
            Raylib.InitAudioDevice();
        }
        AudioDevice = Raylib.IsAudioDeviceReady();
    }

    internal InputMapConfig InputMap { get; }

    internal NebulaPixels? Nebula { get; }

    internal DevicePoller Poller { get; }

    /// <summary>Nothing of it is on the graphics card until the window draws the first text.</summary>
    internal FontCache Fonts { get; }

    internal DriverFlush Flush { get; }

    /// <summary>Whether the audio device is open; the backend that takes this preload closes it.</summary>
    internal bool AudioDevice { get; }

    /// <summary>Reads it for <paramref name="engine"/>, on the thread that has the engine for now.</summary>
    public static DesktopPreload Read(Engine engine)
    {
        string assets = engine.Scenes.AssetsFolder;
        InputMapConfig map = InputMapConfig.LoadOrBuiltIn(Path.Combine(assets, InputMapConfig.FileName), engine.Log);
        IReadOnlyList<Starfield> skies = engine.Scenery.Starfields.Items;
        NebulaPixels? nebula = null;
        if (skies.Count > 0)
        {
            nebula = NebulaBake.Preload(Path.Combine(assets, "shaders"), new BakedCache(engine.Options.DataFolder), skies[0]);
            // The stars are placed on first use; here, rather than in the first frame.
            _ = skies[0].Stars;
        }
        // The first poll asks for the adverts (the card takes the input while one plays): their settings are
        // read here, not in the first frame.
        _ = Adverts.Of(engine);
        return new DesktopPreload(map, nebula, engine);
    }
}
