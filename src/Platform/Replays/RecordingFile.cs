using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// The recording file: "TSRP", the format number, the length and SHA-256 of the payload, then the payload
/// compressed with Brotli: the start, the end, the frame and step counts, the frames and the
/// tracked object's path. Written to a temporary file, flushed and renamed, so a crash leaves the old file or the new one.
/// </summary>
public static class RecordingFile
{
    /// <summary>
    /// The format written. Format 2 frames may say what the game saw of the network; format 1 frames are
    /// laid out the same without that, so a format 1 run reads as one that never went offline.
    /// </summary>
    public const int Format = 2;

    /// <summary>The oldest format still read where only the path matters (a ghost); playing one back is refused.</summary>
    public const int EarliestTrackFormat = 1;

    /// <summary>The largest file read: far beyond an hour of play, far below what could hurt.</summary>
    public const int MaxFileBytes = 8 << 20;

    /// <summary>The largest payload once uncompressed, so a small file cannot expand without end.</summary>
    public const int MaxPayloadBytes = 128 << 20;

    public const string Extension = ".tsrec";

    private static ReadOnlySpan<byte> Magic => "TSRP"u8;

    /// <summary>The magic, the format, the payload's length and its SHA-256.</summary>
    private const int HeaderLength = 4 + 2 + 4 + 32;

    private const byte IntValue = 0;
    private const byte FloatValue = 1;
    private const byte StringValue = 2;

    public static byte[] ToBytes(Recording recording)
    {
        var file = new MemoryStream();
        Write(recording, file);
        return file.ToArray();
    }

    /// <summary>
    /// Writes the file into <paramref name="output"/> from its position, compressed as it goes, so the file is
    /// never held whole in memory (the frames are, while they are compressed). The output must be seekable:
    /// the payload's length and digest go back into the header once it is written.
    /// </summary>
    public static void Write(Recording recording, Stream output)
    {
        long start = output.Position;
        Span<byte> header = stackalloc byte[HeaderLength];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[Magic.Length..], Format);
        output.Write(header);
        using var payload = new DigestingStream(output);
        using (var brotli = new BrotliStream(payload, CompressionLevel.Optimal, leaveOpen: true))
        using (var writer = new BinaryWriter(brotli, Encoding.UTF8))
        {
            // The same run must give the same file, and the compressor's output depends on how its input comes:
            // nothing here may flush it, the frames go in as one piece (it tunes itself to how much input its
            // first block comes with) and the path one value at a time, as they always have.
            WriteStart(writer, recording.Start);
            WriteEnd(writer, recording.End);
            writer.Write(recording.FrameCount);
            writer.Write(recording.StepCount);
            writer.Write7BitEncodedInt(checked((int)recording.Frames.Length));
            writer.Write(recording.Frames.Whole());
            writer.Write7BitEncodedInt(recording.Track.Count);
            byte[] track = recording.TrackBytes.Whole();
            for (int at = 0; at < track.Length; at += sizeof(float))
            {
                writer.Write(BinaryPrimitives.ReadSingleLittleEndian(track.AsSpan(at)));
            }
        }
        long end = output.Position;
        BinaryPrimitives.WriteInt32LittleEndian(header[(Magic.Length + 2)..], checked((int)payload.Length));
        payload.Digest(header[(Magic.Length + 6)..]);
        output.Position = start;
        output.Write(header);
        output.Position = end;
    }

    /// <summary>
    /// The recording in <paramref name="bytes"/>, in <see cref="Format"/> or, when asked, an earlier one down
    /// to <paramref name="earliestFormat"/>; anything else throws <see cref="ReplayFormatException"/> with the reason.
    /// </summary>
    public static Recording FromBytes(ReadOnlySpan<byte> bytes, int earliestFormat = Format)
    {
        if (bytes.Length > MaxFileBytes)
        {
            throw new ReplayFormatException($"the recording is {bytes.Length} bytes, more than the {MaxFileBytes} a recording may have");
        }
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("this is not a recording");
        }
        if (bytes.Length < Magic.Length + 2)
        {
            throw new ReplayFormatException("the recording is cut short");
        }
        int format = BitConverter.ToUInt16(bytes[Magic.Length..]);
        if (format > Format || format < earliestFormat)
        {
            throw new ReplayFormatException($"the recording is in format {format}; this game reads format {Format}", otherFormat: true);
        }
        const int headerLength = HeaderLength;
        if (bytes.Length < headerLength)
        {
            throw new ReplayFormatException("the recording is cut short");
        }
        int length = BitConverter.ToInt32(bytes[(Magic.Length + 2)..]);
        ReadOnlySpan<byte> digest = bytes.Slice(Magic.Length + 6, 32);
        if (length < 0 || bytes.Length - headerLength < length)
        {
            throw new ReplayFormatException("the recording is cut short");
        }
        ReadOnlySpan<byte> compressed = bytes.Slice(headerLength, length);
        if (!SHA256.HashData(compressed).AsSpan().SequenceEqual(digest))
        {
            throw new ReplayFormatException("the recording is damaged: its checksum does not match");
        }
        byte[] payload = Decompress(compressed);
        try
        {
            using var reader = new BinaryReader(new MemoryStream(payload, writable: false), Encoding.UTF8);
            RunStart start = ReadStart(reader);
            RunEnd end = ReadEnd(reader);
            int frameCount = reader.ReadInt32();
            int stepCount = reader.ReadInt32();
            int framesLength = reader.Read7BitEncodedInt();
            if (frameCount < 0 || stepCount < 0 || framesLength < 0 || framesLength > payload.Length)
            {
                throw new ReplayFormatException("the recording's frame counts are damaged");
            }
            byte[] frames = reader.ReadBytes(framesLength);
            if (frames.Length != framesLength)
            {
                throw new EndOfStreamException();
            }
            long trackLength = (long)Count(reader) * TrackPoints.PointBytes;
            if (trackLength > payload.Length)
            {
                throw new EndOfStreamException();
            }
            byte[] track = reader.ReadBytes((int)trackLength);
            if (track.Length != trackLength)
            {
                throw new EndOfStreamException();
            }
            return new Recording(start, end, new RecordedBytes(frames), frameCount, stepCount, new RecordedBytes(track));
        }
        catch (Exception error) when (error is EndOfStreamException or FormatException or InvalidDataException)
        {
            throw new ReplayFormatException("the recording is cut short or damaged");
        }
    }

    /// <summary>Reads a recording file; a missing, unreadable or damaged one throws <see cref="ReplayFormatException"/> naming the file.</summary>
    public static Recording Load(string path, int earliestFormat = Format)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                throw new ReplayFormatException($"the recording is {info.Length} bytes, more than the {MaxFileBytes} a recording may have");
            }
            return FromBytes(File.ReadAllBytes(path), earliestFormat);
        }
        catch (ReplayFormatException error)
        {
            throw new ReplayFormatException($"{path}: {error.Message}", error.OtherFormat);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: {error.Message}");
        }
    }

    /// <summary>Writes the recording by temporary file, flush and rename; false (and the reason) when it could not be written.</summary>
    public static bool TrySave(Recording recording, string path, out string? problem)
    {
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(recording, stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // A stray temporary file is never read and the next save replaces it.
            }
            problem = error.Message;
            return false;
        }
    }

    private static byte[] Decompress(ReadOnlySpan<byte> compressed)
    {
        using var brotli = new BrotliStream(new MemoryStream(compressed.ToArray(), writable: false), CompressionMode.Decompress);
        var output = new MemoryStream();
        var buffer = new byte[81920];
        try
        {
            int read;
            while ((read = brotli.Read(buffer)) > 0)
            {
                if (output.Length + read > MaxPayloadBytes)
                {
                    throw new ReplayFormatException($"the recording unpacks to more than the {MaxPayloadBytes} bytes a recording may have");
                }
                output.Write(buffer, 0, read);
            }
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException("the recording is damaged: it does not unpack");
        }
        return output.ToArray();
    }

    private static void WriteStart(BinaryWriter writer, RunStart start)
    {
        writer.Write(start.GameVersion);
        writer.Write(start.Scene);
        writer.Write(start.Seed);
        writer.Write7BitEncodedInt(start.RandomState.Length);
        foreach (int value in start.RandomState)
        {
            writer.Write(value);
        }
        writer.Write(start.Autopilot);
        ClockState clock = start.Clock;
        writer.Write(clock.Time);
        writer.Write(clock.RealTime);
        writer.Write(clock.Frame);
        writer.Write(clock.Steps);
        writer.Write(clock.Accumulator);
        writer.Write(clock.TimeScale);
        writer.Write(clock.Held);
        writer.Write7BitEncodedInt(start.Preferences.Count);
        foreach ((string key, object value) in start.Preferences.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.Write(key);
            switch (value)
            {
                case int i:
                    writer.Write(IntValue);
                    writer.Write(i);
                    break;
                case float f:
                    writer.Write(FloatValue);
                    writer.Write(f);
                    break;
                default:
                    writer.Write(StringValue);
                    writer.Write((string)value);
                    break;
            }
        }
        writer.Write7BitEncodedInt(start.Input.Length);
        writer.Write(start.Input);
    }

    private static RunStart ReadStart(BinaryReader reader)
    {
        string version = reader.ReadString();
        string scene = reader.ReadString();
        int seed = reader.ReadInt32();
        int stateLength = reader.Read7BitEncodedInt();
        if (stateLength != GameRandom.StateLength)
        {
            throw new ReplayFormatException("the recorded random state is damaged");
        }
        var state = new int[stateLength];
        for (int i = 0; i < stateLength; i++)
        {
            state[i] = reader.ReadInt32();
        }
        bool autopilot = reader.ReadBoolean();
        var clock = new ClockState(reader.ReadDouble(), reader.ReadDouble(), reader.ReadInt64(), reader.ReadInt64(), reader.ReadDouble(), reader.ReadSingle(), reader.ReadBoolean());
        int count = Count(reader);
        var preferences = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = reader.ReadString();
            preferences[key] = reader.ReadByte() switch
            {
                IntValue => reader.ReadInt32(),
                FloatValue => reader.ReadSingle(),
                StringValue => reader.ReadString(),
                _ => throw new ReplayFormatException($"the stored value of \"{key}\" is damaged"),
            };
        }
        byte[] input = reader.ReadBytes(Count(reader));
        return new RunStart(version, scene, seed, state, autopilot, clock, preferences, input);
    }

    private static void WriteEnd(BinaryWriter writer, RunEnd end)
    {
        writer.Write(end.Outcome);
        writer.Write(end.Rank);
        writer.Write7BitEncodedInt(end.Figures.Count);
        foreach (RunFigure figure in end.Figures)
        {
            writer.Write(figure.Name);
            writer.Write(figure.Value);
        }
    }

    private static RunEnd ReadEnd(BinaryReader reader)
    {
        string outcome = reader.ReadString();
        double rank = reader.ReadDouble();
        int count = Count(reader);
        var figures = new List<RunFigure>(count);
        for (int i = 0; i < count; i++)
        {
            figures.Add(new RunFigure(reader.ReadString(), reader.ReadDouble()));
        }
        return new RunEnd(outcome, figures, rank);
    }

    private static int Count(BinaryReader reader)
    {
        int count = reader.Read7BitEncodedInt();
        return count is >= 0 and <= MaxPayloadBytes ? count : throw new ReplayFormatException("the recording's counts are damaged");
    }
}
