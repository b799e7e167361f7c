using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Replays;

/// <summary>The settings' GHOST switch: whether the best run flies beside the player. Its label says ON or OFF.</summary>
public sealed class GhostToggle : Component
{
    /// <summary>The text that shows the state.</summary>
    public HudText? label;

    public static bool IsOn(Platform.Engine engine) => engine.Preferences.GetInt(PrefKeys.Ghost, 1) != 0;

    /// <summary>Button: turns the ghost off or back on.</summary>
    public void Toggle()
    {
        Engine.Preferences.SetInt(PrefKeys.Ghost, IsOn(Engine) ? 0 : 1);
        Show();
    }

    protected override void OnStart() => Show();

    private void Show()
    {
        if (label is not null)
        {
            label.text = IsOn(Engine) ? "ON" : "OFF";
        }
    }
}
