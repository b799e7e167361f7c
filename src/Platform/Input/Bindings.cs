namespace Tiltstrike.Platform.Input;

/// <summary>One action the player may give another key or pad control, and where its controls sit in the input map.</summary>
public sealed record BindableAction(string Id, string Title, bool HasPad, Func<InputMapConfig, IEnumerable<List<InputSource>>> Lists);

/// <summary>What a rebinding did, in words the settings menu shows.</summary>
public readonly record struct RebindResult(bool Done, string Message);

/// <summary>
/// The player's bindings over the input map: each action has one keyboard key (and, for buttons, one pad
/// control) of the player's choosing. A control already bound to another action is swapped with the old
/// one, so two actions never share it; the keys the game itself keeps (the back key, fullscreen,
/// screenshots) and the pad's Start and Back are refused.
/// </summary>
public static class Bindings
{
    public static readonly IReadOnlyList<BindableAction> Actions =
    [
        Button("Fire3", "FIRE"),
        Button("Fire2", "MISSILE"),
        Button("Boost", "BOOST"),
        Button("Brake", "BRAKE"),
        Button("Dodge", "DODGE"),
        Steer("SteerUp", "CLIMB", static c => c.Tilt.Up, "Vertical", positive: true),
        Steer("SteerDown", "DIVE", static c => c.Tilt.Down, "Vertical", positive: false),
        Steer("SteerLeft", "TURN LEFT", static c => c.Tilt.Left, "Horizontal", positive: false),
        Steer("SteerRight", "TURN RIGHT", static c => c.Tilt.Right, "Horizontal", positive: true),
    ];

    private static readonly Key[] s_reservedKeys = [Key.Escape, Key.F11, Key.F12];
    private static readonly PadButton[] s_reservedPad = [PadButton.Start, PadButton.Back];

    public static BindableAction? Find(string id) => Actions.FirstOrDefault(a => a.Id == id);

    /// <summary>The action's key, or null when it has none.</summary>
    public static Key? KeyOf(InputMapConfig config, BindableAction action) => First(config, action, SourceKind.Key) is { } s ? (Key)s.Code : null;

    /// <summary>The action's pad control, or null when it has none.</summary>
    public static InputSource? PadOf(InputMapConfig config, BindableAction action) => First(config, action, SourceKind.PadButton) ?? First(config, action, SourceKind.PadAxis);

    public static RebindResult BindKey(InputMapConfig config, BindableAction action, Key key)
    {
        if (Array.IndexOf(s_reservedKeys, key) >= 0 || key == Key.None)
        {
            return new RebindResult(false, $"{Name(key)} IS KEPT BY THE GAME: CHOOSE ANOTHER KEY");
        }
        return Bind(config, action, new InputSource(SourceKind.Key, (int)key), KeyOf(config, action) is { } old ? new InputSource(SourceKind.Key, (int)old) : null);
    }

    public static RebindResult BindPad(InputMapConfig config, BindableAction action, InputSource control)
    {
        if (!action.HasPad || control.Kind is not (SourceKind.PadButton or SourceKind.PadAxis))
        {
            return new RebindResult(false, $"{action.Title} HAS NO PAD CONTROL");
        }
        if (control.Kind == SourceKind.PadButton && Array.IndexOf(s_reservedPad, (PadButton)control.Code) >= 0)
        {
            return new RebindResult(false, $"{Name(control)} IS KEPT BY THE GAME: CHOOSE ANOTHER");
        }
        return Bind(config, action, control, PadOf(config, action));
    }

    /// <summary>How a control is shown in the menu: "SPACE", "LEFT CONTROL", "RIGHT TRIGGER".</summary>
    public static string Name(Key key) => Words(key.ToString().Replace("Digit", "", StringComparison.Ordinal));

    public static string Name(InputSource control) => control.Kind switch
    {
        SourceKind.Key => Name((Key)control.Code),
        SourceKind.PadButton => Words(((PadButton)control.Code).ToString()),
        SourceKind.PadAxis => Words(((PadAxis)control.Code).ToString()),
        _ => control.ToString().ToUpperInvariant(),
    };

    private static RebindResult Bind(InputMapConfig config, BindableAction action, InputSource control, InputSource? old)
    {
        if (old == control)
        {
            return new RebindResult(true, $"{action.Title}: {Name(control)}");
        }
        BindableAction? other = Actions.FirstOrDefault(a => a != action && a.Lists(config).Any(l => l.Contains(control)));
        foreach (List<InputSource> list in action.Lists(config))
        {
            Replace(list, old, control);
        }
        if (other is null)
        {
            return new RebindResult(true, $"{action.Title}: {Name(control)}");
        }
        foreach (List<InputSource> list in other.Lists(config))
        {
            Replace(list, control, old);
        }
        string now = old is { } given ? Name(given) : "NOTHING";
        return new RebindResult(true, $"{Name(control)} WAS {other.Title}: SWAPPED, {other.Title} IS NOW {now}");
    }

    /// <summary>Puts <paramref name="with"/> where <paramref name="what"/> was (at the end when it was not there), once.</summary>
    private static void Replace(List<InputSource> list, InputSource? what, InputSource? with)
    {
        int at = what is { } w ? list.IndexOf(w) : -1;
        if (at >= 0)
        {
            list.RemoveAt(at);
        }
        if (with is not { } put || list.Contains(put))
        {
            return;
        }
        list.Insert(at >= 0 ? at : list.Count, put);
    }

    private static InputSource? First(InputMapConfig config, BindableAction action, SourceKind kind)
    {
        foreach (List<InputSource> list in action.Lists(config))
        {
            foreach (InputSource source in list)
            {
                if (source.Kind == kind)
                {
                    return source;
                }
            }
        }
        return null;
    }

    private static BindableAction Button(string id, string title) =>
        new(id, title, HasPad: true, c => c.Buttons.TryGetValue(id, out List<InputSource>? list) ? [list] : []);

    private static BindableAction Steer(string id, string title, Func<InputMapConfig, List<InputSource>> tilt, string axis, bool positive) =>
        new(id, title, HasPad: false, c => c.Axes.TryGetValue(axis, out AxisBinding? a) ? [tilt(c), positive ? a.Positive : a.Negative] : [tilt(c)]);

    /// <summary>"LeftControl" as "LEFT CONTROL".</summary>
    private static string Words(string name)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                text.Append(' ');
            }
            text.Append(char.ToUpperInvariant(name[i]));
        }
        return text.ToString();
    }
}
