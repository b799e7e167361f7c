namespace Tiltstrike.Platform.Packages.OnScreenControls;

/// <summary>
/// The virtual buttons of the on-screen controls, read by name ("Fire2", "Fire3"). A name counts as held
/// while the input model's button of that name is held or any live virtual button of that name is pressed.
/// </summary>
public sealed class OnScreenButtons
{
    private readonly Engine _engine;
    private readonly List<VirtualButton> _buttons = [];

    private OnScreenButtons(Engine engine) => _engine = engine;

    public static OnScreenButtons Of(Engine engine)
    {
        if (engine.GetService<OnScreenButtons>() is { } existing)
        {
            return existing;
        }
        var buttons = new OnScreenButtons(engine);
        engine.SetService(buttons);
        return buttons;
    }

    /// <summary>True while the named button is held on a device or pressed on screen.</summary>
    public bool IsHeld(string name) => _engine.Input.IsButtonHeld(name) || IsPressedOnScreen(name);

    /// <summary>True while some enabled virtual button of that name is pressed.</summary>
    public bool IsPressedOnScreen(string name)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].IsPressed && _buttons[i].button == name)
            {
                return true;
            }
        }
        return false;
    }

    internal void Add(VirtualButton button) => _buttons.Add(button);

    internal void Remove(VirtualButton button) => _buttons.Remove(button);
}
