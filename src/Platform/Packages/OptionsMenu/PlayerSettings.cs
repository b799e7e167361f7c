using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Storage;

namespace Tiltstrike.Platform.Packages.OptionsMenu;

/// <summary>
/// The settings a player chooses, kept in the preference store of the data folder under the menu's own
/// keys ("GameName." settings, "Key." bindings), and applied to the running game: sound levels, steering,
/// bindings over the shipped input map, the window and the HUD size. A key that is absent means the
/// shipped default, so a reset deletes keys rather than writing values.
/// </summary>
public static class PlayerSettings
{
    public const string MasterVolume = "GameName.Volumen";
    public const string EffectsVolume = "GameName.EffectsVolume";
    public const string MouseSensitivity = "GameName.MouseSensitivity";
    public const string InvertY = "GameName.InvertY";
    public const string StickDeadZone = "GameName.StickDeadZone";
    public const string Fullscreen = "GameName.ResolutionMode";
    public const string WindowSize = "GameName.ResolutionScreen";
    public const string VSync = "GameName.VSyncCount";

    /// <summary>A multiplier of the HUD's size; the menu's "GameName.HudScale" meant a width-height blend, which a desktop window has no use for.</summary>
    public const string HudSize = "GameName.HudSize";

    public const string KeyPrefix = "Key.";
    public const string PadPrefix = "GameName.Pad.";

    public static readonly string[] Keys = [MasterVolume, EffectsVolume, MouseSensitivity, InvertY, StickDeadZone, Fullscreen, WindowSize, VSync, HudSize];

    /// <summary>Applies every stored setting to the running game; bindings go over the shipped map.</summary>
    public static void Apply(Engine engine)
    {
        PreferenceStore prefs = engine.Preferences;
        SoundBoard board = engine.SoundBoard;
        board.MasterVolume = prefs.GetFloat(MasterVolume, 1f);
        board.EffectsVolume = prefs.GetFloat(EffectsVolume, 1f);
        engine.HudSystem.SizeFactor = prefs.GetFloat(HudSize, 1f);
        if (engine.GetService<InputMap>() is { } map)
        {
            TiltSettings shipped = map.Config.Tilt;
            map.Tilt.Sensitivity = prefs.GetFloat(MouseSensitivity, shipped.Sensitivity);
            map.Tilt.Invert = prefs.HasKey(InvertY) ? prefs.GetInt(InvertY) == 1 : shipped.Invert;
            map.Tilt.DeadZone = prefs.GetFloat(StickDeadZone, shipped.DeadZone);
            ApplyBindings(prefs, map.Config);
        }
        ApplyDisplay(engine);
    }

    public static void ApplyDisplay(Engine engine)
    {
        PreferenceStore prefs = engine.Preferences;
        bool chosen = prefs.HasKey(Fullscreen) || prefs.HasKey(WindowSize) || prefs.HasKey(VSync);
        // Nothing chosen yet: the window keeps the size that suits the monitor.
        if (chosen && engine.GetService<IDisplayOptions>() is { FixedByCommandLine: false } display)
        {
            display.Apply(prefs.GetInt(Fullscreen) == 1, prefs.GetInt(WindowSize), !prefs.HasKey(VSync) || prefs.GetInt(VSync) != 0);
        }
    }

    /// <summary>Stores the action's bindings as they stand in the map, so a restart rebuilds them.</summary>
    public static void SaveBindings(PreferenceStore prefs, InputMapConfig config)
    {
        foreach (BindableAction action in Bindings.Actions)
        {
            if (Bindings.KeyOf(config, action) is { } key)
            {
                prefs.SetInt(KeyPrefix + action.Id, (int)key);
            }
            if (Bindings.PadOf(config, action) is { } pad)
            {
                prefs.SetString(PadPrefix + action.Id, pad.ToString());
            }
        }
    }

    /// <summary>Forgets every stored setting and binding (the sound switch, shared with the game, stays).</summary>
    public static void Reset(PreferenceStore prefs)
    {
        foreach (string key in Keys)
        {
            prefs.DeleteKey(key);
        }
        foreach (BindableAction action in Bindings.Actions)
        {
            prefs.DeleteKey(KeyPrefix + action.Id);
            prefs.DeleteKey(PadPrefix + action.Id);
        }
    }

    private static void ApplyBindings(PreferenceStore prefs, InputMapConfig config)
    {
        foreach (BindableAction action in Bindings.Actions)
        {
            // A stored code this build has no key for (an edited file) is skipped: the shipped key stays.
            if (prefs.HasKey(KeyPrefix + action.Id) && prefs.GetInt(KeyPrefix + action.Id) is int code && Enum.IsDefined((Key)code))
            {
                Bindings.BindKey(config, action, (Key)code);
            }
            if (InputSource.Parse(prefs.GetString(PadPrefix + action.Id)) is { } pad)
            {
                Bindings.BindPad(config, action, pad);
            }
        }
    }
}
