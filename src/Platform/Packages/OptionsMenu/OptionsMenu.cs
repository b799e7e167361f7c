using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Packages.OptionsMenu;

/// <summary>
/// The settings menu: a panel shown and hidden on demand, with the sound switch it shares with the game
/// (key "GameName.PauseAudio"; the game plays sound while it is exactly 1).
/// </summary>
public sealed class OptionsMenu : Component
{
    public const string SoundKey = "GameName.PauseAudio";

    /// <summary>The menu's panel.</summary>
    public SceneObject? panel;

    /// <summary>Shows the sound switch's state.</summary>
    public HudText? soundLabel;

    public string soundOnText = "SOUND: ON";

    public string soundOffText = "SOUND: OFF";

    public bool IsShown => panel is { Active: true };

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    /// <summary>Button: turns game sound on or off.</summary>
    public void ToggleSound()
    {
        Engine.Preferences.SetInt(SoundKey, Engine.Preferences.GetInt(SoundKey) == 1 ? 0 : 1);
        ShowSound();
    }

    protected internal override void OnStart()
    {
        if (panel is not null)
        {
            panel.Active = false;
        }
        ShowSound();
    }

    private void SetShown(bool shown)
    {
        if (panel is not null)
        {
            panel.Active = shown;
        }
        ShowSound();
    }

    private void ShowSound()
    {
        if (soundLabel is not null)
        {
            soundLabel.text = Engine.Preferences.GetInt(SoundKey) == 1 ? soundOnText : soundOffText;
        }
    }
}
