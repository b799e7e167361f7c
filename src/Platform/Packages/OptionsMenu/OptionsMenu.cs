using System.Globalization;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Packages.OptionsMenu;

/// <summary>
/// The settings menu: a panel shown and hidden on demand, with the sound switch it shares with the game
/// (key "GameName.PauseAudio"; the game plays sound while it is exactly 1), sound levels, steering, key and
/// pad bindings, the window and the HUD size. Its controls are found under the panel by name (a slider or
/// a button per setting, "Key ACTION" and "Pad ACTION" per binding, "Message"); each change is stored in
/// the data folder and applied at once.
/// </summary>
public sealed partial class OptionsMenu : Component
{
    public const string SoundKey = "GameName.PauseAudio";

    private static readonly (string Name, string Key, float Fallback, bool Percent)[] s_sliders =
    [
        ("MasterVolume", PlayerSettings.MasterVolume, 1f, true),
        ("EffectsVolume", PlayerSettings.EffectsVolume, 1f, true),
        ("MouseSensitivity", PlayerSettings.MouseSensitivity, 1f, false),
        ("StickDeadZone", PlayerSettings.StickDeadZone, 0.06f, true),
        ("HudSize", PlayerSettings.HudSize, 1f, true),
    ];

    /// <summary>The menu's panel.</summary>
    public SceneObject? panel;

    /// <summary>Shows the sound switch's state.</summary>
    public HudText? soundLabel;

    public string soundOnText = "SOUND: ON";

    public string soundOffText = "SOUND: OFF";

    private readonly float[] _shownSliders = new float[s_sliders.Length];

    public bool IsShown => panel is { Active: true };

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    /// <summary>Button: turns game sound on or off.</summary>
    public void ToggleSound()
    {
        Engine.Preferences.SetInt(SoundKey, Engine.Preferences.GetInt(SoundKey) == 1 ? 0 : 1);
        Refresh();
    }

    /// <summary>Button: pitch the other way round.</summary>
    public void ToggleInvert() => Toggle(PlayerSettings.InvertY, Engine.GetService<InputMap>()?.Config.Tilt.Invert ?? false);

    public void ToggleFullscreen() => Toggle(PlayerSettings.Fullscreen, false);

    public void ToggleVSync() => Toggle(PlayerSettings.VSync, true);

    /// <summary>Button: the next window size that fits the monitor, round to the first.</summary>
    public void NextWindowSize()
    {
        int count = Engine.GetService<IDisplayOptions>()?.WindowSizes.Count ?? 0;
        if (count == 0)
        {
            return;
        }
        Engine.Preferences.SetInt(PlayerSettings.WindowSize, (Engine.Preferences.GetInt(PlayerSettings.WindowSize) + 1) % count);
        Changed();
    }

    /// <summary>
    /// Button: every setting and binding back to the shipped defaults, except the sound switch: the game
    /// shares it, and its default (absent) means silence, so a reset would mute a player who never asked.
    /// </summary>
    public void ResetToDefaults()
    {
        StopListening();
        PlayerSettings.Reset(Engine.Preferences);
        if (Engine.GetService<InputMap>() is { } map)
        {
            RestoreShippedBindings(map.Config);
        }
        Say($"EVERY OTHER SETTING IS BACK TO ITS DEFAULT; {(Engine.Preferences.GetInt(SoundKey) == 1 ? soundOnText : soundOffText)} AS BEFORE");
        Changed();
    }

    protected internal override void OnStart()
    {
        if (panel is not null)
        {
            panel.Active = false;
        }
        Refresh();
    }

    protected internal override void OnFrame()
    {
        if (!IsShown)
        {
            return;
        }
        if (!Listening)
        {
            ReadSliders();
        }
    }

    private void Toggle(string key, bool shipped)
    {
        bool on = Engine.Preferences.HasKey(key) ? Engine.Preferences.GetInt(key) == 1 : shipped;
        Engine.Preferences.SetInt(key, on ? 0 : 1);
        Changed();
    }

    /// <summary>A setting was stored: apply it to the game now and show it.</summary>
    private void Changed()
    {
        PlayerSettings.Apply(Engine);
        Refresh();
    }

    private void ReadSliders()
    {
        for (int i = 0; i < s_sliders.Length; i++)
        {
            if (Find(s_sliders[i].Name)?.Get<HudSlider>() is { } slider && slider.value != _shownSliders[i])
            {
                Engine.Preferences.SetFloat(s_sliders[i].Key, slider.value);
                Changed();
            }
        }
    }

    private void SetShown(bool shown)
    {
        StopListening();
        if (panel is not null)
        {
            panel.Active = shown;
        }
        Say("");
        Refresh();
    }

    /// <summary>Shows every setting as it stands.</summary>
    private void Refresh()
    {
        bool sound = Engine.Preferences.GetInt(SoundKey) == 1;
        if (soundLabel is not null)
        {
            soundLabel.text = sound ? soundOnText : soundOffText;
        }
        for (int i = 0; i < s_sliders.Length; i++)
        {
            (string name, string key, float fallback, bool percent) = s_sliders[i];
            float value = Engine.Preferences.GetFloat(key, name == "StickDeadZone" ? Engine.GetService<InputMap>()?.Config.Tilt.DeadZone ?? fallback : fallback);
            if (Find(name) is { } obj && obj.Get<HudSlider>() is { } slider)
            {
                slider.value = value;
                _shownSliders[i] = slider.value;
                SetLabel(obj, "Value", percent ? $"{MathF.Round(value * 100f).ToString(CultureInfo.InvariantCulture)}%" : value.ToString("0.00", CultureInfo.InvariantCulture));
            }
        }
        bool shippedInvert = Engine.GetService<InputMap>()?.Config.Tilt.Invert ?? false;
        SetButtonLabel("InvertY", OnOff(Engine.Preferences.HasKey(PlayerSettings.InvertY) ? Engine.Preferences.GetInt(PlayerSettings.InvertY) == 1 : shippedInvert));
        SetButtonLabel("Fullscreen", OnOff(Engine.Preferences.GetInt(PlayerSettings.Fullscreen) == 1));
        SetButtonLabel("VSync", OnOff(!Engine.Preferences.HasKey(PlayerSettings.VSync) || Engine.Preferences.GetInt(PlayerSettings.VSync) != 0));
        SetButtonLabel("WindowSize", WindowSizeText());
        ShowBindings();
    }

    private string WindowSizeText()
    {
        if (Engine.GetService<IDisplayOptions>() is not { WindowSizes.Count: > 0 } display)
        {
            return "NO WINDOW";
        }
        int index = Math.Clamp(Engine.Preferences.GetInt(PlayerSettings.WindowSize), 0, display.WindowSizes.Count - 1);
        (int w, int h) = display.WindowSizes[index];
        return $"{w} x {h}";
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private void SetButtonLabel(string button, string text)
    {
        if (Find(button) is { } obj)
        {
            SetLabel(obj, "Label", text);
        }
    }

    private static void SetLabel(SceneObject obj, string child, string text)
    {
        if (FindUnder(obj, child)?.Get<HudText>() is { } label)
        {
            label.text = text;
        }
    }

    private void Say(string text)
    {
        if (Find("Message")?.Get<HudText>() is { } message)
        {
            message.text = text;
        }
    }

    /// <summary>A control of the menu by name, under the panel, shown or not.</summary>
    private SceneObject? Find(string name) => panel is null ? null : FindUnder(panel, name);

    private static SceneObject? FindUnder(SceneObject root, string name)
    {
        IReadOnlyList<Transform> children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].Object;
            if (child.Name == name)
            {
                return child;
            }
            if (FindUnder(child, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }
}
