using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Packages.LoadingScreen;

/// <summary>
/// Loads a level behind a loading screen: for a scene its list knows, the screen shows the level's title and a
/// tip for a moment of real time, then the scene replaces the current one. A name the list does not know is
/// logged and its scene loads plainly.
/// </summary>
public sealed class LoadingScreen : Component
{
    public const string NoList = "Not found any scene loader manager in resources folder!";
    public const string NotListed = "Not found any scene with this name: ";

    /// <summary>The panel shown while a level loads; hidden until then.</summary>
    public SceneObject? panel;

    public HudText? title;

    public HudText? tip;

    /// <summary>Seconds of real time the screen stays up before the level replaces it.</summary>
    public float holdSeconds = 0.8f;

    private LoadingScreenList? _list;
    private bool _listRead;

    /// <summary>The list of scenes, read once; null when the assets have none.</summary>
    public LoadingScreenList? List
    {
        get
        {
            if (!_listRead)
            {
                _listRead = true;
                _list = LoadingScreenList.Read(Engine.Scenes.AssetsFolder, Engine.Log);
            }
            return _list;
        }
    }

    /// <summary>The scene listed at <paramref name="index"/>, or null outside the list.</summary>
    public string? SceneAt(int index) => List is { } list && index >= 0 && index < list.Entries.Count ? list.Entries[index].Scene : null;

    /// <summary>Loads the level listed as <paramref name="listedName"/> behind the screen, or else <paramref name="sceneName"/> plainly.</summary>
    public void Load(string sceneName, string listedName)
    {
        if (List is not { } list)
        {
            Engine.Log.Warning(NoList);
            return;
        }
        LoadingScreenEntry? entry = list.Find(listedName) ?? FromBundles(listedName);
        if (entry is null)
        {
            Engine.Log.Info(NotListed + listedName);
            Engine.Scenes.Load(sceneName);
            return;
        }
        if (title is not null)
        {
            title.text = entry.Title;
        }
        if (tip is not null)
        {
            tip.text = entry.Tip;
        }
        if (panel is not null)
        {
            panel.Active = true;
        }
        StartRoutine(LoadAfterHold(entry.Scene));
    }

    /// <summary>A scene of an installed bundle, shown with the title and tip its manifest gives it.</summary>
    private LoadingScreenEntry? FromBundles(string scenePath)
    {
        foreach (Bundles.Bundle bundle in Engine.Scenes.Bundles)
        {
            foreach (Bundles.BundleSceneEntry scene in bundle.Scenes)
            {
                if (scene.Path == scenePath)
                {
                    return new LoadingScreenEntry(scene.Path, scene.Title, scene.Tip);
                }
            }
        }
        return null;
    }

    private IEnumerator<Delay?> LoadAfterHold(string scene)
    {
        // Real time, so the screen moves on whatever the time scale is.
        yield return Delay.RealSeconds(holdSeconds);
        Engine.Scenes.Load(scene);
    }
}
