using System.Numerics;

namespace Tiltstrike.Platform.Input;

// What a recording keeps of the input model: everything the devices (or a script, a test, a pilot) set in
// a frame. Edges and smoothing are not kept: they follow from these states frame by frame.
public sealed partial class InputState
{
    /// <summary>Writes the states set this frame, so that <see cref="ReadHeld"/> on another engine sets the same.</summary>
    internal void WriteHeld(BinaryWriter writer)
    {
        WriteBits(writer, _keys);
        Span<bool> others = stackalloc bool[3 + JoystickButtonCount + 1];
        for (int i = 0; i < others.Length; i++)
        {
            others[i] = i < 3 ? _mouse.Held(i) : i < 3 + JoystickButtonCount ? _joystick.Held(i - 3) : _back;
        }
        WriteBits(writer, others);
        writer.Write7BitEncodedInt(_buttons.Count);
        foreach ((string name, ButtonState button) in _buttons)
        {
            writer.Write(name);
            writer.Write(button.Held);
        }
        writer.Write7BitEncodedInt(_axes.Count);
        foreach ((string name, AxisState axis) in _axes)
        {
            writer.Write(name);
            writer.Write(axis.Raw);
            writer.Write(axis.Direct);
        }
        Write(writer, PointerPosition);
        Write(writer, PointerDelta);
        writer.Write(Scroll);
        Write(writer, ScreenSize);
        writer.Write(Acceleration.X);
        writer.Write(Acceleration.Y);
        writer.Write(Acceleration.Z);
        writer.Write(PadPressed is { } pad ? (byte)((int)pad.Kind + 1) : (byte)0);
        writer.Write(PadPressed?.Code ?? 0);
        writer.Write(PadPressed?.Sign ?? 1f);
        writer.Write(TypedText);
        writer.Write7BitEncodedInt(_touches.Count);
        foreach (Touch touch in _touches)
        {
            writer.Write7BitEncodedInt(touch.FingerId);
            Write(writer, touch.Position);
            Write(writer, touch.Delta);
            writer.Write((byte)touch.Phase);
        }
        writer.Write(PointerLocked);
        writer.Write(Piloted);
    }

    /// <summary>Sets the states <see cref="WriteHeld"/> wrote; a malformed reading throws <see cref="InvalidDataException"/>.</summary>
    internal void ReadHeld(BinaryReader reader)
    {
        bool[] keys = ReadBits(reader, _keys.Length);
        Array.Copy(keys, _keys, keys.Length);
        bool[] others = ReadBits(reader, 3 + JoystickButtonCount + 1);
        for (int i = 0; i < 3; i++)
        {
            _mouse.Set(i, others[i]);
        }
        for (int j = 0; j < JoystickButtonCount; j++)
        {
            _joystick.Set(j, others[3 + j]);
        }
        _back = others[^1];
        // Only what the recording names is set: a live device map's own buttons and axes read at rest.
        foreach (ButtonState button in _buttons.Values)
        {
            button.Held = false;
        }
        foreach (AxisState axis in _axes.Values)
        {
            axis.Raw = 0f;
        }
        int buttons = Count(reader);
        for (int i = 0; i < buttons; i++)
        {
            Button(reader.ReadString()).Held = reader.ReadBoolean();
        }
        int axes = Count(reader);
        for (int i = 0; i < axes; i++)
        {
            AxisState axis = Axis(reader.ReadString());
            axis.Raw = reader.ReadSingle();
            axis.Direct = reader.ReadBoolean();
        }
        PointerPosition = ReadVector2(reader);
        PointerDelta = ReadVector2(reader);
        Scroll = reader.ReadSingle();
        ScreenSize = ReadVector2(reader);
        Acceleration = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        byte padKind = reader.ReadByte();
        int padCode = reader.ReadInt32();
        float padSign = reader.ReadSingle();
        PadPressed = padKind == 0 ? null : Enum.IsDefined((SourceKind)(padKind - 1)) ? new InputSource((SourceKind)(padKind - 1), padCode, padSign) : throw new InvalidDataException("an unknown pad control");
        TypedText = reader.ReadString();
        int touches = Count(reader);
        _touches.Clear();
        for (int i = 0; i < touches; i++)
        {
            int finger = reader.Read7BitEncodedInt();
            Vector2 position = ReadVector2(reader);
            Vector2 delta = ReadVector2(reader);
            byte phase = reader.ReadByte();
            _touches.Add(new Touch(finger, position, delta, Enum.IsDefined((TouchPhase)phase) ? (TouchPhase)phase : throw new InvalidDataException("an unknown touch phase")));
        }
        PointerLocked = reader.ReadBoolean();
        Piloted = reader.ReadBoolean();
    }

    /// <summary>Whether the back key is down on the devices, before any menu uses the press.</summary>
    internal bool BackHeld => _back;

    /// <summary>
    /// Forgets edges and smoothing, as if every state had been held for ever: where a recording begins and
    /// where its playback begins, so both start from the same input model whatever came before.
    /// </summary>
    internal void Settle()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Clear(_keysPressed);
        Array.Clear(_keysReleased);
        Array.Clear(_keysPressedSinceStep);
        Array.Clear(_keysReleasedSinceStep);
        _mouse.Settle();
        _joystick.Settle();
        _backBefore = _back;
        _backPressed = _backSinceStep = false;
        foreach (ButtonState button in _buttons.Values)
        {
            button.Settle();
        }
        foreach (AxisState axis in _axes.Values)
        {
            axis.Settle();
        }
    }

    private static int Count(BinaryReader reader)
    {
        int count = reader.Read7BitEncodedInt();
        return count is >= 0 and <= 4096 ? count : throw new InvalidDataException($"a count of {count}");
    }

    private static void WriteBits(BinaryWriter writer, ReadOnlySpan<bool> bits)
    {
        for (int start = 0; start < bits.Length; start += 8)
        {
            byte b = 0;
            for (int i = 0; i < 8 && start + i < bits.Length; i++)
            {
                b |= bits[start + i] ? (byte)(1 << i) : (byte)0;
            }
            writer.Write(b);
        }
    }

    private static bool[] ReadBits(BinaryReader reader, int count)
    {
        var bits = new bool[count];
        for (int start = 0; start < count; start += 8)
        {
            byte b = reader.ReadByte();
            for (int i = 0; i < 8 && start + i < count; i++)
            {
                bits[start + i] = (b & (1 << i)) != 0;
            }
        }
        return bits;
    }

    private static void Write(BinaryWriter writer, Vector2 value)
    {
        writer.Write(value.X);
        writer.Write(value.Y);
    }

    private static Vector2 ReadVector2(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle());
}
