using System.Buffers.Binary;

namespace Tiltstrike.Platform.Replays;

/// <summary>Walks the frames of a recording in order, reading its bytes a block at a time.</summary>
public sealed class FrameReader
{
    /// <summary>More steps than a frame can run: a frame claiming them is damaged.</summary>
    private const int MostStepsPerFrame = 64;

    private const int BlockBytes = 64 * 1024;

    private readonly RecordedBytes _bytes;
    private readonly byte[] _block;
    private readonly byte[] _word = new byte[4];
    private long _blockStart;
    private int _blockLength;
    // The first byte of the next frame, and the next byte to take within the frame being read.
    private long _offset;
    private long _at;

    public FrameReader(Recording recording)
    {
        _bytes = recording.Frames;
        _block = new byte[Math.Min(BlockBytes, _bytes.Length)];
    }

    /// <summary>True once every frame has been read.</summary>
    public bool AtEnd => _offset >= _bytes.Length;

    /// <summary>Frames read so far.</summary>
    public int Index { get; private set; }

    /// <summary>The next frame, or null after the last; a damaged frame throws <see cref="ReplayFormatException"/>.</summary>
    public RecordedFrame? Next()
    {
        if (_offset >= _bytes.Length)
        {
            return null;
        }
        _at = _offset;
        try
        {
            float delta = BinaryPrimitives.ReadSingleLittleEndian(Take(_word));
            byte[]? input = null;
            byte flags = Take(_word.AsSpan(0, 1))[0];
            const byte network = FrameWriter.NowOffline | FrameWriter.NowOnline;
            if ((flags & ~(FrameWriter.InputFollows | network)) != 0 || (flags & network) == network)
            {
                throw new ReplayFormatException($"frame {Index + 1} is damaged");
            }
            if ((flags & FrameWriter.InputFollows) != 0)
            {
                int length = TakeCount();
                if (length < 0 || length > _bytes.Length)
                {
                    throw new ReplayFormatException($"frame {Index + 1} claims {length} bytes of input");
                }
                input = new byte[length];
                Take(input);
            }
            int steps = Take(_word.AsSpan(0, 1))[0];
            if (steps > MostStepsPerFrame)
            {
                throw new ReplayFormatException($"frame {Index + 1} claims {steps} physics steps");
            }
            var checksums = new uint[steps];
            for (int i = 0; i < steps; i++)
            {
                checksums[i] = BinaryPrimitives.ReadUInt32LittleEndian(Take(_word));
            }
            Index++;
            _offset = _at;
            bool? online = (flags & FrameWriter.NowOnline) != 0 ? true : (flags & FrameWriter.NowOffline) != 0 ? false : null;
            return new RecordedFrame(delta, input, checksums, online);
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException($"the recording is cut short in frame {Index + 1}");
        }
    }

    /// <summary>Fills <paramref name="into"/> with the frame's next bytes and gives it back.</summary>
    private Span<byte> Take(Span<byte> into)
    {
        if (_at + into.Length > _bytes.Length)
        {
            throw new EndOfStreamException();
        }
        Span<byte> rest = into;
        while (rest.Length > 0)
        {
            if (_at < _blockStart || _at >= _blockStart + _blockLength)
            {
                _blockStart = _at;
                _blockLength = (int)Math.Min(_block.Length, _bytes.Length - _at);
                _bytes.CopyTo(_blockStart, _block.AsSpan(0, _blockLength));
            }
            int inBlock = (int)(_at - _blockStart);
            int taken = Math.Min(rest.Length, _blockLength - inBlock);
            _block.AsSpan(inBlock, taken).CopyTo(rest);
            rest = rest[taken..];
            _at += taken;
        }
        return into;
    }

    /// <summary>Seven bits a byte, lowest first, as the writer puts a count.</summary>
    private int TakeCount()
    {
        uint count = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte part = Take(_word.AsSpan(0, 1))[0];
            count |= (uint)(part & 0x7F) << shift;
            if ((part & 0x80) == 0)
            {
                return (int)count;
            }
        }
        throw new ReplayFormatException($"frame {Index + 1} is damaged");
    }
}
