using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Packages.OnScreenControls;

/// <summary>
/// The fire and boost controls read by name ("Fire2", "Fire3", "Boost"): a name counts as held while the
/// input model's button of that name is held, or while an on-screen HUD button standing for it
/// (<see cref="HudButton.inputButton"/>) is held by the pointer or a finger.
/// </summary>
public sealed class OnScreenButtons
{
    private readonly Engine _engine;

    private OnScreenButtons(Engine engine) => _engine = engine;

    public static OnScreenButtons Of(Engine engine) => engine.GetOrAddService(static e => new OnScreenButtons(e));

    /// <summary>True while the named button is held on a device or pressed on screen.</summary>
    public bool IsHeld(string name) => _engine.Input.IsButtonHeld(name) || IsPressedOnScreen(name);

    /// <summary>True while an active on-screen button standing for that name is pressed.</summary>
    public bool IsPressedOnScreen(string name) => HudButton.AnyHeld(_engine, name);
}
