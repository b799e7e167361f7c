/*
 * Lets a player rebind an action's key or pad control from the options menu. A rebind button
 * starts listening, which hands Listen to the HUD system as its KeyTaker; Listen then reads input
 * until a control is bound or the wait is cancelled. A successful binding changes the live input
 * map and is stored in the preferences. The same fields tell the rest of the menu that a rebind is
 * pending, and hiding, resetting or disabling the menu ends it through StopListening.
 */
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Packages.OptionsMenu;

public sealed partial class OptionsMenu
{
    /// <summary>
    /// Ordered by enum value, so when two keys go down in the same frame PressedKey returns the one
    /// with the lower value.
    /// </summary>
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();

    /// <summary>
    /// Non-null exactly while a rebind is pending; the two fields below mean something only then.
    /// </summary>
    private BindableAction? _listeningFor;
    private bool _listeningForPad;
    private long _listenFrom;

    private bool Listening => _listeningFor is not null;

    /// <summary>Button: waits for the key to bind to the action with id <paramref name="action"/>.</summary>
    public void RebindKey(string action) => StartListening(action, pad: false);

    /// <summary>Button: waits for the pad button or trigger to bind to the action.</summary>
    public void RebindPad(string action) => StartListening(action, pad: true);

    private void StartListening(string id, bool pad)
    {
        // Both checks come before any state changes, so an unknown id or an absent input map
        // leaves the menu as it was.
        if (Bindings.Find(id) is not { } action || Engine.GetService<InputMap>() is null)
        {
            Say("NO CONTROLS TO BIND HERE");
            return;
        }
        _listeningFor = action;
        _listeningForPad = pad;
        // The press that chose this button (Enter, A) is not the new binding: listen from the next frame.
        _listenFrom = Engine.Clock.Frame + 1;
        Engine.HudSystem.KeyTaker = Listen;
        Say(pad ? $"PRESS THE PAD BUTTON FOR {action.Title}  (ESCAPE CANCELS)" : $"PRESS THE KEY FOR {action.Title}  (ESCAPE CANCELS)");
        SetButtonLabel((pad ? "Pad " : "Key ") + action.Id, "...");
    }

    private void Listen(InputState input)
    {
        // If the button was chosen in frame 100, _listenFrom is 101 and a call still in frame 100
        // returns here.
        if (Engine.Clock.Frame < _listenFrom || _listeningFor is not { } action || Engine.GetService<InputMap>() is not { } map)
        {
            return;
        }
        // Tested before the binding branches, so Escape cancels even though s_keys contains it.
        if (input.WasPressed(Key.Escape) || input.BackPressed)
        {
            StopListening();
            Say("NOTHING CHANGED");
            Refresh();
            return;
        }
        RebindResult? result = null;
        if (_listeningForPad && input.PadPressed is { } control)
        {
            result = Bindings.BindPad(map.Config, action, control);
        }
        else if (!_listeningForPad && PressedKey(input) is { } key)
        {
            result = Bindings.BindKey(map.Config, action, key);
        }
        // No suitable control was pressed, so listening goes on.
        if (result is not { } done)
        {
            return;
        }
        Say(done.Message);
        // A refused binding shows its message but keeps listening, so the player can press another
        // control.
        if (done.Done)
        {
            StopListening();
            PlayerSettings.SaveBindings(Engine.Preferences, map.Config);
        }
        Refresh();
    }

    protected internal override void OnDisabled() => StopListening();

    private static Key? PressedKey(InputState input)
    {
        foreach (Key key in s_keys)
        {
            if (input.WasPressed(key))
            {
                return key;
            }
        }
        return null;
    }

    private void StopListening()
    {
        // Without a pending rebind KeyTaker is left alone, as it may not be this menu's.
        if (_listeningFor is null)
        {
            return;
        }
        _listeningFor = null;
        Engine.HudSystem.KeyTaker = null;
    }

    private void ShowBindings()
    {
        InputMapConfig? config = Engine.GetService<InputMap>()?.Config;
        foreach (BindableAction action in Bindings.Actions)
        {
            string key = config is not null && Bindings.KeyOf(config, action) is { } k ? Bindings.Name(k) : "-";
            string pad = config is not null && Bindings.PadOf(config, action) is { } p ? Bindings.Name(p) : "-";
            SetButtonLabel("Key " + action.Id, key);
            SetButtonLabel("Pad " + action.Id, pad);
        }
    }

    /// <summary>Binds every action back to its control in the shipped input map.</summary>
    private void RestoreShippedBindings(InputMapConfig live)
    {
        InputMapConfig shipped;
        try
        {
            // Loaded before the live map is touched, so a failed read changes no binding.
            shipped = InputMapConfig.Load(Path.Combine(Engine.Scenes.AssetsFolder, InputMapConfig.FileName));
        }
        catch (Exception error) when (error is InputMapException or IOException)
        {
            Engine.Log.Warning($"Settings: the shipped input map cannot be read again, so bindings stay as they are: {error.Message}");
            return;
        }
        foreach (BindableAction action in Bindings.Actions)
        {
            // An action with no key in the shipped map keeps its live one.
            if (Bindings.KeyOf(shipped, action) is { } key)
            {
                Bindings.BindKey(live, action, key);
            }
            if (Bindings.PadOf(shipped, action) is { } pad)
            {
                Bindings.BindPad(live, action, pad);
            }
        }
    }
}
