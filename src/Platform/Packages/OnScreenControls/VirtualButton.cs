using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Packages.OnScreenControls;

/// <summary>
/// One on-screen button that stands for a named input button. Pointers (the mouse, fingers) press and
/// release it by id; it is pressed while at least one pointer holds it. Hiding or disabling it lets go of
/// every pointer, so a button that vanishes under a finger never sticks down.
/// </summary>
public sealed class VirtualButton : Component
{
    /// <summary>The input button this stands for, e.g. "Fire3".</summary>
    public string button = "";

    private readonly HashSet<int> _pointers = [];

    public bool IsPressed => _pointers.Count > 0;

    /// <summary>A pointer went down on the button; ignored while the button is not live.</summary>
    public void Press(int pointerId)
    {
        if (IsActiveAndEnabled)
        {
            _pointers.Add(pointerId);
        }
    }

    /// <summary>A pointer lifted or slid off the button.</summary>
    public void Release(int pointerId) => _pointers.Remove(pointerId);

    protected internal override void OnEnabled() => OnScreenButtons.Of(Engine).Add(this);

    protected internal override void OnDisabled()
    {
        _pointers.Clear();
        OnScreenButtons.Of(Engine).Remove(this);
    }
}
