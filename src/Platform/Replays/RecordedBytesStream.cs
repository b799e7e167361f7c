/*
 * Presents recorded bytes as a read-only, seekable stream: reads and seeks share one cursor, and
 * disposing the stream does not dispose the bytes.
 */
namespace Tiltstrike.Platform.Replays;

/// <summary>Reads <see cref="RecordedBytes"/> in order, a block of the spill file at a time.</summary>
internal sealed class RecordedBytesStream(RecordedBytes bytes) : Stream
{
    private long _position;

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => bytes.Length;

    public override long Position
    {
        get => _position;
        // Out-of-range targets are clamped instead of throwing: with 100 bytes, 150 becomes 100
        // and -5 becomes 0.
        set => _position = Math.Clamp(value, 0, bytes.Length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // The cast fits because the buffer's length bounds the result; at position 90 of 100 a
        // 64-byte buffer gets 10 bytes, then 0, which signals the end.
        int count = (int)Math.Min(buffer.Length, bytes.Length - _position);
        bytes.CopyTo(_position, buffer[..count]);
        _position += count;
        return count;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        // Assigning through the property applies its clamp, so the returned position can differ
        // from the one asked for.
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => bytes.Length + offset,
        };
        return _position;
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
