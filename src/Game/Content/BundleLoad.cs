using Tiltstrike.Platform.Bundles;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Scenes.Loading;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Game.Content;

/// <summary>
/// Places two objects from the bundle file shipped in the data folder ("AssetBundles/b1"): its "Cube" and
/// "Sprite" templates, each at the pose its template stores. Nothing starts it but scene content, by name.
/// </summary>
public sealed class BundleLoad : Component
{
    /// <summary>Routine: reads the local bundle, then places one "Cube" and one "Sprite".</summary>
    public IEnumerator<Delay?> InstantiateObject()
    {
        string folder = Engine.Options.DataFolder ?? Directory.GetCurrentDirectory();
        BundleRequest request = BundleService.Of(Engine).Request(new Uri(folder + ContentNames.LocalBundle).AbsoluteUri);
        yield return Delay.Until(() => request.IsDone);
        if (request.Bundle is not { } bundle)
        {
            Engine.Log.Warning($"BundleLoad: {request.Error}");
            yield break;
        }
        if (Load(bundle, ContentNames.CubeTemplate) is not { } cube || Load(bundle, ContentNames.SpriteTemplate) is not { } sprite)
        {
            yield break;
        }
        Engine.Scenes.Spawn(cube, cube.Position, cube.Rotation);
        Engine.Scenes.Spawn(sprite, sprite.Position, sprite.Rotation);
    }

    private Template? Load(Bundle bundle, string name)
    {
        try
        {
            return bundle.LoadTemplate(name);
        }
        catch (SceneFormatException error)
        {
            Engine.Log.Warning("BundleLoad: " + error.Message);
            return null;
        }
    }
}
