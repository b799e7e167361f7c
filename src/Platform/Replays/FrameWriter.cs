using System.Buffers.Binary;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// Encodes frames one after another; a frame whose input is that of the frame before costs one byte for it,
/// and so does a change of what the game saw of the network. Frames go straight into pooled segments, so
/// recording a frame allocates nothing; with a spill folder, full segments go on to the run's file.
/// </summary>
internal sealed class FrameWriter
{
    private const int SegmentBytes = 64 * 1024;

    /// <summary>Bits of a frame's first byte after its length: its input follows; the game now sees the network lost; or back.</summary>
    internal const byte InputFollows = 1;
    internal const byte NowOffline = 2;
    internal const byte NowOnline = 4;

    private readonly SpillingBuffer _frames;
    private byte[] _lastInput = new byte[256];
    private int _lastInputLength;

    /// <param name="spill">Where full segments are written out, or null to keep every frame in memory.</param>
    public FrameWriter(SpillFolder? spill = null, int segmentBytes = SegmentBytes) => _frames = new SpillingBuffer(segmentBytes, spill, "frames");

    public int FrameCount { get; private set; }

    public int StepCount { get; private set; }

    public long Length => _frames.Count;

    /// <param name="online">What the game now sees of the network, when that changed in this frame; else null.</param>
    public void Write(float delta, ReadOnlySpan<byte> input, IReadOnlyList<uint> checksums, bool? online = null)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(word, delta);
        _frames.Add(word);
        byte network = online switch { true => NowOnline, false => NowOffline, null => 0 };
        if (FrameCount > 0 && input.SequenceEqual(_lastInput.AsSpan(0, _lastInputLength)))
        {
            _frames.Add(network);
        }
        else
        {
            _frames.Add((byte)(InputFollows | network));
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

    /// <summary>The frames written so far; later frames do not reach them.</summary>
    public RecordedBytes Snapshot() => _frames.Snapshot();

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
