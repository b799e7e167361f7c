using System.Buffers.Binary;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// Encodes frames one after another; a frame whose input is that of the frame before costs one byte for it.
/// Frames go straight into pooled segments, so recording a frame allocates nothing.
/// </summary>
internal sealed class FrameWriter
{
    private const int SegmentBytes = 64 * 1024;

    private readonly SegmentedBuffer<byte> _frames = new(SegmentBytes);
    private byte[] _lastInput = new byte[256];
    private int _lastInputLength;

    public int FrameCount { get; private set; }

    public int StepCount { get; private set; }

    public long Length => _frames.Count;

    public void Write(float delta, ReadOnlySpan<byte> input, IReadOnlyList<uint> checksums)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(word, delta);
        _frames.Add(word);
        if (FrameCount > 0 && input.SequenceEqual(_lastInput.AsSpan(0, _lastInputLength)))
        {
            _frames.Add(0);
        }
        else
        {
            _frames.Add(1);
            WriteCount(input.Length);
            _frames.Add(input);
            KeepInput(input);
        }
        _frames.Add((byte)checksums.Count);
        for (int i = 0; i < checksums.Count; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(word, checksums[i]);
            _frames.Add(word);
        }
        FrameCount++;
        StepCount += checksums.Count;
    }

    public byte[] ToArray() => _frames.ToArray();

    /// <summary>Hands the encoded frames' memory back; the writer is empty afterwards.</summary>
    public void Release() => _frames.Release();

    /// <summary>Seven bits a byte, lowest first, as the reader's <see cref="BinaryReader.Read7BitEncodedInt"/> expects.</summary>
    private void WriteCount(int count)
    {
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            _frames.Add((byte)(rest | 0x80));
            rest >>= 7;
        }
        _frames.Add((byte)rest);
    }

    private void KeepInput(ReadOnlySpan<byte> input)
    {
        if (input.Length > _lastInput.Length)
        {
            _lastInput = new byte[Math.Max(input.Length, _lastInput.Length * 2)];
        }
        input.CopyTo(_lastInput);
        _lastInputLength = input.Length;
    }
}
