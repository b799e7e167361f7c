using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// Pictures a renderer paints once and keeps between runs in the data folder's "cache" folder, so a later
/// start reads them back instead of painting them again. Each file holds the key of everything its picture
/// was painted from and a checksum of its bytes: one that is missing, cut short, altered or painted from other
/// sources is never used, and the caller paints the picture afresh and keeps it in its place.
/// </summary>
public sealed class BakedCache
{
    public const string FolderName = "cache";

    public const string Extension = ".baked";

    /// <summary>Raised whenever the file layout changes, so files of an older one are painted afresh.</summary>
    private const int Layout = 1;

    private const int KeyBytes = 32;
    private const int HeaderBytes = 8 + 4 + KeyBytes + 8 + KeyBytes;

    private readonly string? _folder;

    /// <param name="dataFolder">The data folder; null keeps nothing (every picture is painted).</param>
    public BakedCache(string? dataFolder) => _folder = dataFolder is null ? null : Path.Combine(dataFolder, FolderName);

    private static ReadOnlySpan<byte> Magic => "TSBAKED\n"u8;

    /// <summary>A key of everything a picture is painted from (sources, settings, sizes), part by part.</summary>
    public static string Key(params ReadOnlySpan<string> parts)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string part in parts)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(part));
            // A separator, so ("ab", "c") and ("a", "bc") differ.
            hash.AppendData([0]);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Where the picture <paramref name="name"/> is kept, or null when nothing is kept.</summary>
    public string? PathOf(string name) => _folder is null ? null : Path.Combine(_folder, name + Extension);

    /// <summary>
    /// The <paramref name="length"/> bytes kept as <paramref name="name"/> for <paramref name="key"/>, or null
    /// with <paramref name="refusal"/> saying why they are not used (null too when there simply are none). Any thread.
    /// </summary>
    public byte[]? Find(string name, string key, int length, out string? refusal)
    {
        refusal = null;
        if (PathOf(name) is not { } file || !File.Exists(file))
        {
            return null;
        }
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.Length != HeaderBytes + (long)length)
            {
                refusal = $"{stream.Length} bytes where {HeaderBytes + (long)length} belong";
                return null;
            }
            Span<byte> header = stackalloc byte[HeaderBytes];
            stream.ReadExactly(header);
            refusal = HeaderProblem(header, key, length);
            if (refusal is not null)
            {
                return null;
            }
            // Every byte is read into it at once, so it is not zeroed first (a nebula is 8 MB).
            byte[] bytes = GC.AllocateUninitializedArray<byte>(length);
            stream.ReadExactly(bytes);
            if (!SHA256.HashData(bytes).AsSpan().SequenceEqual(header[^KeyBytes..]))
            {
                refusal = "its checksum does not match";
                return null;
            }
            return bytes;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            refusal = error.Message;
            return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/> as <paramref name="name"/> for <paramref name="key"/> over whatever was
    /// kept before, written aside and renamed so a crash never leaves half a file; null, or why it could not.
    /// </summary>
    public string? Keep(string name, string key, ReadOnlySpan<byte> bytes)
    {
        if (PathOf(name) is not { } file)
        {
            return null;
        }
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], Layout);
        Convert.FromHexString(key, header.Slice(12, KeyBytes), out _, out _);
        BinaryPrimitives.WriteInt64LittleEndian(header[(12 + KeyBytes)..], bytes.Length);
        SHA256.HashData(bytes, header[^KeyBytes..]);
        string temporary = file + ".part";
        try
        {
            Directory.CreateDirectory(_folder!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(header);
                stream.Write(bytes);
            }
            File.Move(temporary, file, overwrite: true);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            return error.Message;
        }
    }

    /// <summary>
    /// The picture kept for <paramref name="key"/>, or one painted by <paramref name="paint"/> and kept in its
    /// place. A refused or unwritable file costs a log line, never the picture.
    /// </summary>
    public byte[] FindOrPaint(string name, string key, int length, Func<byte[]> paint, Log log)
    {
        if (Find(name, key, length, out string? refusal) is { } kept)
        {
            return kept;
        }
        if (refusal is not null)
        {
            log.Info($"Cache: {PathOf(name)} is not used ({refusal}); it is painted afresh");
        }
        byte[] painted = paint();
        if (Keep(name, key, painted) is { } problem)
        {
            log.Warning($"Cache: {PathOf(name)} cannot be written ({problem}); it is painted again next time");
        }
        return painted;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Left over, it is written over next time.
        }
    }

    private static string? HeaderProblem(ReadOnlySpan<byte> header, string key, int length)
    {
        if (!header[..8].SequenceEqual(Magic))
        {
            return "it is not a baked picture";
        }
        if (BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != Layout)
        {
            return "it is of another layout";
        }
        Span<byte> wanted = stackalloc byte[KeyBytes];
        Convert.FromHexString(key, wanted, out _, out _);
        if (!header.Slice(12, KeyBytes).SequenceEqual(wanted))
        {
            return "it was painted from other sources";
        }
        return BinaryPrimitives.ReadInt64LittleEndian(header[(12 + KeyBytes)..]) == length ? null : "its length is not the picture's";
    }
}
