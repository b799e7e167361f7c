using Tiltstrike.Platform.Bundles;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Game.Flow;

/// <summary>
/// The title scene's start: a tap (a click on the desktop) that ends while online starts the game — the
/// tutorial on the very first launch, with game sound switched on, and the campaign screen afterwards.
/// </summary>
public sealed class _Start : Component
{
    protected override void OnFrame()
    {
        if (!Engine.IsOnline || Engine.Input.TouchCount == 0 || Engine.Scenes.Active?.BuildIndex != 0)
        {
            return;
        }
        if (Engine.Input.Touches[0].Phase == TouchPhase.Ended)
        {
            Begin();
        }
    }

    /// <summary>Button (the title's START, pressed by keys or a pad as well): starts the game while online.</summary>
    public void Begin()
    {
        if (!Engine.IsOnline || Engine.Scenes.Active?.BuildIndex != 0)
        {
            return;
        }
        if (Engine.Preferences.HasKey(PrefKeys.FT))
        {
            Engine.Scenes.Load(1);
            return;
        }
        Engine.Preferences.SetInt(PrefKeys.PauseAudio, 1);
        // A build without the tutorial must not strand a new player on the title: the campaign opens instead.
        if (Engine.Scenes.HasScene(SceneContract.TutorialScene))
        {
            Engine.Scenes.Load(SceneContract.TutorialScene);
        }
        else
        {
            Engine.Log.Warning($"No \"{SceneContract.TutorialScene}\" scene in this build; the first launch opens the campaign screen");
            Engine.Scenes.Load(1);
        }
    }

    /// <summary>Loads the title scene, build index 0.</summary>
    public void LoadStartup() => Engine.Scenes.Load(0);

    /// <summary>Routine: fetches the bundle at the configured bundle URL (no cache) and switches straight to its first scene.</summary>
    public IEnumerator<Delay?> GetAssetBundle()
    {
        BundleService bundles = BundleService.Of(Engine);
        BundleRequest request = bundles.Request(bundles.ConfiguredUrl);
        yield return Delay.Until(() => request.IsDone);
        if (request.Bundle is not { } bundle)
        {
            Engine.Log.Error(request.Error ?? "no bundle");
            yield break;
        }
        if (bundle.ScenePaths.Count == 0)
        {
            Engine.Log.Warning($"Bundle \"{bundle.Name}\" has no scene to open; the title stays");
            yield break;
        }
        Engine.Scenes.Load(bundle.ScenePaths[0]);
    }
}
