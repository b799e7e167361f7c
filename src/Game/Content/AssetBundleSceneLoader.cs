using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Bundles;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Content;

/// <summary>
/// The campaign screen's level-pack download: fetches the bundle at <see cref="url"/> through the engine's
/// bundle cache with a progress bar, keeps "PLAY" disabled meanwhile, then hands the bundle's first scene to
/// the screen's <see cref="LevelSelect"/> as the chosen level. A failed download leaves the bar up and PLAY
/// disabled; pressing Download again retries.
/// </summary>
public sealed class AssetBundleSceneLoader : Component
{
    /// <summary>The bundle's address; empty takes the configured bundle URL.</summary>
    public string? url;

    /// <summary>1 once a bundle has been downloaded and handed over.</summary>
    public int downloaded;

    /// <summary>Its object is shown while a download runs.</summary>
    public HudSlider? progressbar;

    /// <summary>Download progress, 0 to 1, mirrored in <see cref="progressbar"/>.</summary>
    public float progress;

    /// <summary>Where the handed-over level's title and tip are shown, like a campaign level's description.</summary>
    public HudText? briefing;

    /// <summary>Shown once the level is in, where the progress bar stood, so the player sees it is ready to fly.</summary>
    public SceneObject? readyMark;

    /// <summary>The bundle of the last successful download.</summary>
    internal Bundle? bundle;

    /// <summary>The current or last request.</summary>
    internal BundleRequest? www;

    private bool _released = true;

    protected override void OnCreated()
    {
        if (string.IsNullOrEmpty(url))
        {
            url = BundleService.Of(Engine).ConfiguredUrl;
        }
    }

    protected override void OnFrame()
    {
        if (www is null || _released || downloaded == 1)
        {
            return;
        }
        progress = www.Progress;
        progressbar?.SetValue(progress);
    }

    /// <summary>Control: replaces the bundle's address.</summary>
    public void SetUrl(string u) => url = u;

    /// <summary>Control: starts the download (nothing once one has been handed over, or while one runs).</summary>
    public void Download()
    {
        if (www is not null && !_released)
        {
            return;
        }
        StartRoutine(DownloadBundle());
    }

    /// <summary>Control: registers three example cache folders in the working folder, then clears every bundle cache.</summary>
    public void ClearCacheExample()
    {
        BundleCache cache = BundleService.Of(Engine).Cache;
        try
        {
            foreach (string folder in ContentNames.ExampleCaches)
            {
                cache.Register(Directory.CreateDirectory(Path.Combine(Directory.GetCurrentDirectory(), folder)).FullName);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"{ContentNames.ClearCacheFailed}: {error.Message}");
            return;
        }
        if (!cache.Clear())
        {
            Engine.Log.Warning(ContentNames.ClearCacheFailed);
        }
    }

    private IEnumerator<Delay?> DownloadBundle()
    {
        if (downloaded != 0)
        {
            yield break;
        }
        if (progressbar is not null)
        {
            progressbar.Object.Active = true;
        }
        SetPlay(false);
        BundleService bundles = BundleService.Of(Engine);
        BundleRequest request = bundles.RequestCached(url ?? "", 0);
        www = request;
        _released = false;
        yield return Delay.Until(() => request.IsDone);
        _released = true;
        if (request.Error is { } error)
        {
            Engine.Log.Error($"{ContentNames.DownloadError} {error}");
            yield break;
        }
        bundle = request.Bundle;
        if (!bundles.Cache.IsReady)
        {
            yield break;
        }
        downloaded = 1;
        SetPlay(true);
        if (progressbar is not null)
        {
            progressbar.SetValue(1f);
            progressbar.Object.Active = false;
        }
        if (readyMark is not null)
        {
            readyMark.Active = true;
        }
        HandOver();
    }

    private void HandOver()
    {
        if (bundle is null || bundle.ScenePaths.Count == 0)
        {
            Engine.Log.Warning($"Bundle \"{bundle?.Name}\" has no scene to fly; the chosen level stays as it was");
            return;
        }
        string first = bundle.ScenePaths[0];
        Engine.Log.Info(first);
        if (briefing is not null)
        {
            briefing.text = bundle.Scenes[0].Title + "\n" + bundle.Scenes[0].Tip;
        }
        if (Engine.Scenes.FindComponent<LevelSelect>() is { } select)
        {
            select.SetName(first);
            // The loading screen goes by this name too; left at a campaign level's, PLAY would fly that level instead.
            select.SetLoaderName(first);
        }
    }

    private void SetPlay(bool ready)
    {
        if (Engine.Scenes.Find(ContentNames.PlayButton) is not { } play)
        {
            return;
        }
        if (play.Get<HudButton>() is { } button)
        {
            button.interactable = ready;
        }
        if (play.Get<HudPulse>() is { } animation)
        {
            animation.Enabled = ready;
        }
    }
}
