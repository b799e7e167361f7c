using System.Numerics;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Hosting.Scripting;

/// <summary>
/// The script's hands on the devices: where it put the pointer, the keys and buttons it holds, the stick it
/// pushes and what it types. Laid over the devices' own reading each frame, so the input map turns the
/// script's input into the game's exactly as it does a person's.
/// </summary>
public sealed class ScriptedDevices
{
    private readonly HashSet<InputSource> _held = [];
    private readonly Dictionary<PadAxis, float> _axes = [];
    private string _typed = "";

    /// <summary>Where the script last put the pointer, in window pixels; null until it first does.</summary>
    public Vector2? Pointer { get; private set; }

    public void MovePointer(Vector2 pixel) => Pointer = pixel;

    public void Hold(InputSource source) => _held.Add(source);

    public void Release(InputSource source) => _held.Remove(source);

    /// <summary>Holds a gamepad axis at <paramref name="value"/> (-1 to 1) until released.</summary>
    public void HoldAxis(PadAxis axis, float value) => _axes[axis] = value;

    public void ReleaseAxes() => _axes.Clear();

    /// <summary>Characters typed in this frame.</summary>
    public void Type(string characters) => _typed += characters;

    /// <summary>Lets go of everything; the pointer stays where it is, as a person's mouse would.</summary>
    public void ReleaseAll()
    {
        _held.Clear();
        _axes.Clear();
        _typed = "";
    }

    /// <summary>Adds the script's input to this frame's device reading.</summary>
    public void ApplyTo(InputMapDevices devices)
    {
        if (Pointer is { } pointer)
        {
            devices.PointerPosition = pointer;
        }
        bool pad = _axes.Count > 0;
        foreach (InputSource source in _held)
        {
            switch (source.Kind)
            {
                case SourceKind.Key:
                    devices.SetKey((Key)source.Code, true);
                    break;
                case SourceKind.Mouse:
                    devices.SetMouseButton((MouseButton)source.Code, true);
                    break;
                case SourceKind.PadButton:
                    devices.SetPadButton((PadButton)source.Code, true);
                    pad = true;
                    break;
            }
        }
        foreach ((PadAxis axis, float value) in _axes)
        {
            devices.SetPadAxis(axis, value);
        }
        if (pad)
        {
            // A pad the script presses is a pad plugged in, as far as the game can tell.
            devices.PadConnected = true;
        }
        if (_typed.Length > 0)
        {
            devices.TypedText += _typed;
            _typed = "";
        }
    }
}
