using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests;

/// <summary>An engine with an empty scene and no assets, for the rendering, HUD, input and sound tests.</summary>
internal static class HeadlessRig
{
    public static Engine Make(string scene = "T")
    {
        var engine = new Engine(new EngineOptions { AssetsFolder = NoAssets.Folder });
        engine.Scenes.CreateEmpty(scene);
        return engine;
    }

    public static SceneObject Object(this Engine engine, string name, Transform? parent = null) => engine.Scenes.CreateObject(name, parent);

    /// <summary>Runs frames of <paramref name="dt"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public static void Run(this Engine engine, float seconds, float dt = 0.02f)
    {
        for (float t = 0f; t < seconds - 1e-5f; t += dt)
        {
            engine.RunFrame(dt);
        }
    }
}
