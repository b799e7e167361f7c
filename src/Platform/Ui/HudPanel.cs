using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// Authored hints for moving through a screen or panel with keys or a pad: the control the focus starts on,
/// and the control that the back key presses. Without it the focus starts on the first control in reading
/// order and the back key is left to the game.
/// </summary>
public sealed class HudPanel : Component
{
    /// <summary>The panel's main action (NEXT, TRY AGAIN): where the focus starts.</summary>
    public SceneObject? mainAction;

    /// <summary>The control that the back key (Escape, the pad's B or Back) presses, or null.</summary>
    public SceneObject? back;

    /// <summary>The pad's Start presses <see cref="back"/> as well: pausing in flight and resuming from the pause panel.</summary>
    public bool startGoesBack;
}
