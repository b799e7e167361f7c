using System.Buffers;

namespace Tiltstrike.Platform.Replays;

/// <summary>Encodes frames one after another; a frame whose input is that of the frame before costs one byte for it.</summary>
internal sealed class FrameWriter
{
    private readonly ArrayBufferWriter<byte> _frames = new(1 << 16);
    private byte[] _lastInput = [];

    public int FrameCount { get; private set; }

    public int StepCount { get; private set; }

    public long Length => _frames.WrittenCount;

    public void Write(float delta, ReadOnlySpan<byte> input, IReadOnlyList<uint> checksums)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(delta);
        if (FrameCount > 0 && input.SequenceEqual(_lastInput))
        {
            writer.Write((byte)0);
        }
        else
        {
            writer.Write((byte)1);
            writer.Write7BitEncodedInt(input.Length);
            writer.Write(input);
            _lastInput = input.ToArray();
        }
        writer.Write((byte)checksums.Count);
        foreach (uint checksum in checksums)
        {
            writer.Write(checksum);
        }
        writer.Flush();
        _frames.Write(stream.GetBuffer().AsSpan(0, (int)stream.Length));
        FrameCount++;
        StepCount += checksums.Count;
    }

    public byte[] ToArray() => _frames.WrittenSpan.ToArray();
}
