using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Support;

/// <summary>Notes what the game's input model showed each frame: button and key presses, held frames, the tilt.</summary>
public sealed class InputWatch : Component
{
    private static readonly string[] s_buttons = ["Fire3", "Fire2", "Boost"];

    public List<string> Presses { get; } = [];

    public Dictionary<string, int> HeldFrames { get; } = [];

    /// <summary>Sideways tilt in g, largest reading and the last one.</summary>
    public float MostTiltX { get; private set; }

    public float LastTiltX { get; private set; }

    protected internal override void OnFrame()
    {
        InputState input = Engine.Input;
        foreach (string button in s_buttons)
        {
            if (input.WasButtonPressed(button))
            {
                Presses.Add(button);
            }
            if (input.IsButtonHeld(button))
            {
                HeldFrames[button] = HeldFrames.GetValueOrDefault(button) + 1;
            }
        }
        if (input.BackPressed)
        {
            Presses.Add("back");
        }
        LastTiltX = input.Acceleration.X;
        MostTiltX = MathF.Max(MostTiltX, LastTiltX);
    }
}

/// <summary>Shows <see cref="target"/> once <see cref="after"/> seconds of real time have passed.</summary>
public sealed class ShowsLater : Component
{
    public SceneObject? target;

    public float after = 1f;

    protected internal override void OnFrame()
    {
        if (target is not null && !target.Active && Engine.Clock.RealTimePrecise >= after)
        {
            target.Active = true;
        }
    }
}

/// <summary>Flies as a ship does, asking for the pointer on every physics step, so the engine locks it.</summary>
public sealed class HoldsPointer : Component
{
    protected internal override void OnPhysicsStep() => Engine.Input.PointerCapture.Fly(this, wanted: true);
}
