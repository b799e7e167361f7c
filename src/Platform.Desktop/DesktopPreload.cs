using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Desktop;

/// <summary>
/// What the window's first frame would otherwise wait for the disk for (the input map, the kept nebula of the
/// scene just loaded), read beforehand on any thread, so a host can read it while the window opens.
/// </summary>
public sealed class DesktopPreload
{
    private DesktopPreload(InputMapConfig inputMap, NebulaPixels? nebula)
    {
        InputMap = inputMap;
        Nebula = nebula;
    }

    internal InputMapConfig InputMap { get; }

    internal NebulaPixels? Nebula { get; }

    /// <summary>Reads it for <paramref name="engine"/>, on the thread that has the engine for now.</summary>
    public static DesktopPreload Read(Engine engine)
    {
        string assets = engine.Scenes.AssetsFolder;
        InputMapConfig map = InputMapConfig.LoadOrBuiltIn(Path.Combine(assets, InputMapConfig.FileName), engine.Log);
        IReadOnlyList<Starfield> skies = engine.Scenery.Starfields.Items;
        NebulaPixels? nebula = skies.Count > 0
            ? NebulaBake.Preload(Path.Combine(assets, "shaders"), new BakedCache(engine.Options.DataFolder), skies[0])
            : null;
        return new DesktopPreload(map, nebula);
    }
}
