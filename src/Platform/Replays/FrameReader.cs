namespace Tiltstrike.Platform.Replays;

/// <summary>Walks the frames of a recording in order.</summary>
public sealed class FrameReader
{
    /// <summary>More steps than a frame can run: a frame claiming them is damaged.</summary>
    private const int MostStepsPerFrame = 64;

    private readonly byte[] _bytes;
    private int _offset;

    public FrameReader(Recording recording) => _bytes = recording.Frames;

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
        using var stream = new MemoryStream(_bytes, _offset, _bytes.Length - _offset, writable: false);
        using var reader = new BinaryReader(stream);
        try
        {
            float delta = reader.ReadSingle();
            byte[]? input = null;
            byte flags = reader.ReadByte();
            const byte network = FrameWriter.NowOffline | FrameWriter.NowOnline;
            if ((flags & ~(FrameWriter.InputFollows | network)) != 0 || (flags & network) == network)
            {
                throw new ReplayFormatException($"frame {Index + 1} is damaged");
            }
            if ((flags & FrameWriter.InputFollows) != 0)
            {
                int length = reader.Read7BitEncodedInt();
                if (length < 0 || length > _bytes.Length)
                {
                    throw new ReplayFormatException($"frame {Index + 1} claims {length} bytes of input");
                }
                input = reader.ReadBytes(length);
                if (input.Length != length)
                {
                    throw new EndOfStreamException();
                }
            }
            int steps = reader.ReadByte();
            if (steps > MostStepsPerFrame)
            {
                throw new ReplayFormatException($"frame {Index + 1} claims {steps} physics steps");
            }
            var checksums = new uint[steps];
            for (int i = 0; i < steps; i++)
            {
                checksums[i] = reader.ReadUInt32();
            }
            Index++;
            _offset += (int)stream.Position;
            bool? online = (flags & FrameWriter.NowOnline) != 0 ? true : (flags & FrameWriter.NowOffline) != 0 ? false : null;
            return new RecordedFrame(delta, input, checksums, online);
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException($"the recording is cut short in frame {Index + 1}");
        }
    }
}
