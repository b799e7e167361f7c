/*
 * Runs the same frames through a FrameWriter that spills to a SpillFolder and one that gets null
 * and stays in memory, then compares the bytes. WriteFrame depends on nothing but the frame
 * number, so both writers get identical input. Further tests follow the spill file's life: it is
 * shared by the writer and its snapshots, deleted when the last of them lets go, and cleared away
 * as a left-over at start. When the folder cannot be used, the run has to carry on in memory.
 */
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Replays;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Platform.Tests.Replays;

/// <summary>A long run spilled to its file reads back exactly as one kept in memory, and a spill folder's left-overs never pass for it.</summary>
public class SpilledRecordingTests
{
    // Small enough that a few thousand frames fill many segments.
    private const int Segment = 512;

    /// <summary>
    /// One start for both recordings, so a difference between their files can come from the frames
    /// alone.
    /// </summary>
    private static readonly RunStart Start = new("test 1.0", "Endless", 7, new GameRandom(7).Capture(), true,
        new ClockState(0, 0, 0, 0, 0, 1f, false), new Dictionary<string, object> { ["lvl"] = 2 }, [4, 5]);

    /// <summary>Frame <paramref name="i"/> of a run whose input changes every third frame and that goes offline for a while.</summary>
    private static void WriteFrame(FrameWriter frames, int i) => frames.Write(
        1f / 60f + i * 1e-7f,
        [(byte)(i / 3), (byte)(i * 7), 1, 2, 3],
        i % 4 == 3 ? [] : [(uint)i * 2654435761u, (uint)i],
        i == 900 ? false : i == 1300 ? true : null);

    [Fact]
    public void A_long_run_spilled_to_a_file_reads_back_byte_for_byte_as_the_one_in_memory()
    {
        using var folder = new TempFolder("spill");
        using var log = new Log();
        var spill = new SpillFolder(folder.Combine(Platform.Replays.Replays.SpillFolderName), log);
        // The two writers differ in where the bytes are kept and in nothing else; the segment size
        // is the same.
        var spilled = new FrameWriter(spill, Segment);
        var inMemory = new FrameWriter(null, Segment);
        RecordedBytes? halfway = null;
        byte[]? halfwayInMemory = null;
        for (int i = 0; i < 4000; i++)
        {
            WriteFrame(spilled, i);
            WriteFrame(inMemory, i);
            if (i == 2000)
            {
                // The spilled snapshot is kept open while another 1999 frames are written, whereas
                // the in-memory one is copied to an array at once and serves as a fixed reference.
                halfway = spilled.Snapshot();
                halfwayInMemory = inMemory.Snapshot().ToArray();
            }
        }

        using RecordedBytes frames = spilled.Snapshot();
        byte[] expected = inMemory.Snapshot().ToArray();

        Assert.True(frames.Spilled);
        // All but the last, unfinished segment must be in the one file. For 10,000 bytes of
        // frames, the file would have to be longer than 9,488.
        Assert.True(new FileInfo(Assert.Single(Directory.GetFiles(spill.Path))).Length > frames.Length - Segment);
        Assert.Equal(expected, frames.ToArray());
        // What was taken halfway stays as it was while the run goes on.
        Assert.Equal(halfwayInMemory, halfway!.ToArray());
        using var fromFile = new Recording(Start, new RunEnd("failed", [], 3), frames, spilled.FrameCount, spilled.StepCount, new RecordedBytes([]));
        var kept = new Recording(Start, new RunEnd("failed", [], 3), expected, inMemory.FrameCount, inMemory.StepCount, []);
        // Equal files show that the storage leaves no trace in what is saved; the next line shows
        // that the frames decode alike as well.
        Assert.Equal(RecordingFile.ToBytes(kept), RecordingFile.ToBytes(fromFile));
        Assert.Equal(Frames(kept), Frames(fromFile));
        // A failed spill would log a warning, so an empty log shows that the run went to disk
        // without trouble.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_spilled_run_of_over_a_mebibyte_gives_the_very_file_a_run_kept_in_memory_always_gave()
    {
        // The compressor tunes itself to how much input comes with its first block, so a recording fed to it in
        // pieces would come out otherwise. The digest is that of the file the in-memory recorder wrote for these frames.
        const string Before = "F1D37D4EDA9B740A70068A590A54D7BE98B3BD35F33A77B263DE21B46D59A847";
        // 1,600,000 bytes is above the mebibyte of 1,048,576 that this case is about.
        var frames = new byte[1_600_000];
        uint x = 12345;
        for (int i = 0; i < frames.Length; i++)
        {
            // The multiplication wraps at 32 bits and gives the same sequence on each run, which a
            // fixed digest needs. Bytes range from 0 to 66. Changing a constant here, or in the
            // track, start or end below, changes the digest.
            x = x * 1664525u + 1013904223u;
            frames[i] = (byte)((x >> 24) % 7 + (i % 61));
        }
        var track = new List<TrackPoint>();
        for (int i = 0; i < 3000; i++)
        {
            track.Add(new TrackPoint(new System.Numerics.Vector3(i, i * 0.5f, -i), System.Numerics.Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0, 0)));
        }
        using var folder = new TempFolder("spill");
        using var log = new Log();
        var spill = new SpillFolder(folder.Combine(Platform.Replays.Replays.SpillFolderName), log);
        // Both buffers use 4,096-byte segments and receive more than that, so frames and track are
        // spilled to separate files.
        var spilledFrames = new SpillingBuffer(4096, spill, "frames");
        var spilledTrack = new SpillingBuffer(4096, spill, "track");
        spilledFrames.Add(frames);
        spilledTrack.Add(TrackPoints.Encode(track));
        // A blank random state keeps the digest independent of how GameRandom is seeded.
        var start = new RunStart("test 1.0", "Endless", 3, new int[GameRandom.StateLength], true, new ClockState(0, 0, 0, 0, 0, 1f, false),
            new Dictionary<string, object> { ["lvl"] = 2 }, [1, 2]);
        var end = new RunEnd("fail", [new RunFigure("kills", 9)], 9);

        using var spilled = new Recording(start, end, spilledFrames.Snapshot(), 30000, 9000, spilledTrack.Snapshot());
        var kept = new Recording(start, end, frames, 30000, 9000, track);

        // Guards the test itself: if nothing had been spilled, the digests below would compare two
        // in-memory recordings.
        Assert.True(spilled.Frames.Spilled && spilled.TrackBytes.Spilled);
        // Both forms are held against the constant and not just against each other, so a change
        // that altered both in the same way would still fail.
        Assert.Equal(Before, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(RecordingFile.ToBytes(spilled))));
        Assert.Equal(Before, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(RecordingFile.ToBytes(kept))));
    }

    [Fact]
    public void The_file_is_deleted_once_the_run_and_every_recording_of_it_let_go()
    {
        using var folder = new TempFolder("spill");
        using var log = new Log();
        var spill = new SpillFolder(folder.Combine(Platform.Replays.Replays.SpillFolderName), log);
        var frames = new FrameWriter(spill, Segment);
        for (int i = 0; i < 500; i++)
        {
            WriteFrame(frames, i);
        }
        RecordedBytes first = frames.Snapshot();
        // The file now has three holders: the writer, the first snapshot and this share of it.
        RecordedBytes second = first.Share();

        frames.Release();
        first.Dispose();
        // Two holders have let go, but the share still needs the file.
        Assert.Single(Directory.GetFiles(spill.Path));
        // After Release the writer has nothing left to hand out, so a new snapshot is empty and
        // does not bring the file back.
        Assert.Equal(0, frames.Snapshot().Length);
        Assert.True(second.ToArray().Length > Segment);
        second.Dispose();

        Assert.Empty(Directory.GetFiles(spill.Path));
        // Reading after the last holder has let go must fail with the error type that callers of
        // recordings handle, and not return wrong or empty bytes.
        Assert.Contains("could not be read back", Assert.Throws<ReplayFormatException>(second.ToArray).Message);
    }

    [Fact]
    public void Left_overs_are_deleted_at_start_but_a_file_another_game_holds_is_left_alone_and_neither_is_read()
    {
        using var folder = new TempFolder("spill");
        string path = folder.Combine(Platform.Replays.Replays.SpillFolderName);
        Directory.CreateDirectory(path);
        // A crash's left-overs, named as this process would name its first run's files.
        byte[] foreign = [.. Enumerable.Repeat((byte)0xEE, 4 * Segment)];
        File.WriteAllBytes(Path.Combine(path, $"{Environment.ProcessId}-1-00000000.frames"), foreign);
        File.WriteAllBytes(Path.Combine(path, "123-1-abcdef12.track"), foreign);
        // Held open with FileShare.None until the test ends, which is what tells a running game's
        // file from a left-over.
        string held = Path.Combine(path, "456-1-12345678.frames");
        using FileStream otherGame = new(held, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        using var log = new Log();
        var spill = new SpillFolder(path, log);

        // Cleaning comes before a writer has made its file, as it does at the start of a game.
        spill.CleanStale();
        var frames = new FrameWriter(spill, Segment);
        var inMemory = new FrameWriter(null, Segment);
        for (int i = 0; i < 1000; i++)
        {
            WriteFrame(frames, i);
            WriteFrame(inMemory, i);
        }

        using RecordedBytes ours = frames.Snapshot();
        Assert.Equal(inMemory.Snapshot().ToArray(), ours.ToArray());
        string[] left = Directory.GetFiles(path);
        // What remains is the held file and the one our own writer has just made; both abandoned
        // files are gone.
        Assert.Equal(2, left.Length);
        Assert.Contains(held, left);
        // Our file carries the same process and run number as the abandoned one did, so the byte
        // comparison above shows that its old content was not taken over.
        Assert.StartsWith($"{Environment.ProcessId}-1-", Path.GetFileName(left.Single(f => f != held)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_warning_and_keeps_the_run_in_memory()
    {
        using var folder = new TempFolder("spill");
        // A file where the folder should be: nothing can be made under it, whoever runs the test.
        string path = folder.Combine(Platform.Replays.Replays.SpillFolderName);
        File.WriteAllText(path, "");
        using var log = new Log();
        var spill = new SpillFolder(path, log);
        var frames = new FrameWriter(spill, Segment);
        // A second writer on the same folder meets the same obstacle, and still there must be one
        // warning for both.
        var track = new FrameWriter(spill, Segment);
        var inMemory = new FrameWriter(null, Segment);
        for (int i = 0; i < 1000; i++)
        {
            WriteFrame(frames, i);
            WriteFrame(track, i);
            WriteFrame(inMemory, i);
        }

        using RecordedBytes kept = frames.Snapshot();
        Assert.False(kept.Spilled);
        Assert.Equal(inMemory.Snapshot().ToArray(), kept.ToArray());
        LogLine warning = Assert.Single(log.Lines);
        Assert.Contains("kept in memory instead", warning.Text);
    }

    /// <summary>Each frame as the reader gives it, in one line.</summary>
    private static List<string> Frames(Recording recording)
    {
        var reader = new FrameReader(recording);
        var all = new List<string>();
        while (reader.Next() is { } frame)
        {
            // The frame time is written as its raw bits, so the comparison is exact and does not
            // depend on how a float is printed. A null input and a null network state both become
            // empty text.
            all.Add($"{BitConverter.SingleToInt32Bits(frame.Delta)} {Convert.ToHexString(frame.Input ?? [])} {string.Join(',', frame.Checksums)} {frame.Online}");
        }
        return all;
    }
}
