using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Input;

/// <summary>
/// Who may hold the pointer: the one component flying a ship asks for it on each of its physics steps, and
/// the engine captures it at the end of every frame only while that component still flies, the game is not
/// frozen and no built-in pilot has the controls. Anything else (a panel that froze the game, a lost ship, a
/// menu scene with no pilot at all) leaves the pointer free for the HUD.
/// </summary>
public sealed class PointerCapture
{
    private Component? _pilot;
    private bool _wanted;

    /// <summary>Called by the flying component: <paramref name="wanted"/> is whether it wants the pointer locked now.</summary>
    public void Fly(Component pilot, bool wanted)
    {
        _pilot = pilot;
        _wanted = wanted;
    }

    /// <summary>A ship is flying: its component is live and enabled, and time runs.</summary>
    public bool IsFlying(float timeScale) => _pilot is { IsActiveAndEnabled: true } pilot && !pilot.Object.IsRemoved && timeScale > 0f;

    /// <summary>The rule, applied by the engine once per frame.</summary>
    internal bool ShouldCapture(float timeScale, bool piloted) => !piloted && _wanted && IsFlying(timeScale);
}
