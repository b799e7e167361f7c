using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Hangar;

/// <summary>
/// Turns its object by dragging: while a press that began on the object's collider is held, pointer movement
/// turns it about the world's down axis ("Mouse X") and right axis ("Mouse Y"), both through its own position.
/// </summary>
public sealed class MouseDragRotate : Component
{
    /// <summary>Degrees of turn per unit of pointer movement.</summary>
    public float rotationSpeed = 0.2f;

    private bool _dragging;

    protected override void OnFrame()
    {
        InputState input = Engine.Input;
        bool held = input.IsMouseHeld(MouseButton.Left) || input.TouchCount > 0 && input.Touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        if (!held)
        {
            _dragging = false;
            return;
        }
        bool began = input.WasMousePressed(MouseButton.Left) || input.TouchCount > 0 && input.Touches[0].Phase == TouchPhase.Began;
        if (began)
        {
            _dragging = PressedOnThis(input.TouchCount > 0 ? input.Touches[0].Position : input.PointerPosition);
            return;
        }
        if (!_dragging)
        {
            return;
        }
        Transform.Rotate(-Vector3.UnitY, input.GetAxisRaw(InputMap.MouseX) * rotationSpeed, Space.World);
        Transform.Rotate(Vector3.UnitX, input.GetAxisRaw(InputMap.MouseY) * rotationSpeed, Space.World);
    }

    /// <summary>True when the press lands on this object's collider and not on a HUD control over it.</summary>
    private bool PressedOnThis(Vector2 pixel)
    {
        if (Engine.HudSystem.ControlAt(pixel) is not null || Camera.FindMain(Engine) is not { } camera)
        {
            return false;
        }
        ScreenRay ray = camera.ScreenPointToRay(pixel);
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, Layers.All, includeTriggers: true, out RayHit hit))
        {
            return false;
        }
        for (SceneObject? at = hit.Object; at is not null; at = at.Parent)
        {
            if (at == Object)
            {
                return true;
            }
        }
        return false;
    }
}
