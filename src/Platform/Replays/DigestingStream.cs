/*
 * Lets a caller learn the size and SHA-256 of data as it is written, without reading it back.
 * Array and span writes meet in the span overload, which feeds the hash, then the output, then the
 * count. The digest must be taken before disposal, which frees the hash.
 */
using System.Security.Cryptography;

namespace Tiltstrike.Platform.Replays;

/// <summary>Passes what is written on to <paramref name="output"/>, counting it and taking its SHA-256 on the way.</summary>
internal sealed class DigestingStream(Stream output) : Stream
{
    /// <summary>
    /// Digest reads this without resetting it, so a digest taken midway covers the bytes so far and
    /// writing can go on.
    /// </summary>
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private long _length;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _length;

    public override long Position
    {
        // Writes only append, so the position is the count of bytes written through here, wherever
        // the output itself started.
        get => _length;
        set => throw new NotSupportedException();
    }

    /// <summary>The SHA-256 of everything written, into <paramref name="into"/> (32 bytes).</summary>
    public void Digest(Span<byte> into) => _hash.GetCurrentHash(into);

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        _hash.AppendData(buffer);
        output.Write(buffer);
        // Counted only after the output has taken the bytes, so a write that throws adds nothing
        // to the length.
        _length += buffer.Length;
    }

    public override void Flush() => output.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Only the hash is released; the output stays open for its owner to flush and close.
            _hash.Dispose();
        }
        base.Dispose(disposing);
    }
}
