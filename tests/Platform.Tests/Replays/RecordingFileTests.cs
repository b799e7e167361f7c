/*
 * Builds a 300-frame recording with Sample, turns it into file bytes with RecordingFile and checks
 * what comes back. The damage tests alter those bytes, or the frame bytes inside, and expect a
 * ReplayFormatException with a telling message. FromBytes and ToBytes work in memory, while Load
 * and TrySave are tried on real files in a temporary folder.
 */
using Tiltstrike.Platform.Replays;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Platform.Tests.Replays;

/// <summary>The recording file round-trips exactly, and anything else is refused with one line that says why.</summary>
public class RecordingFileTests
{
    /// <summary>Frames whose input changes every 50, with the network lost at frame 100 and back at 160 when <paramref name="offline"/>.</summary>
    private static Recording Sample(bool offline = true)
    {
        var frames = new FrameWriter();
        for (int i = 0; i < 300; i++)
        {
            // Null means that the network state did not change in this frame, so an offline sample
            // reports two changes and any other sample none.
            bool? online = !offline ? null : i == 100 ? false : i == 160 ? true : null;
            // Frame times differ by a millionth of a second, so a reader that rounded them would
            // be caught. The first input byte, i / 50, takes the values 0 to 5, which gives six
            // distinct inputs. Every sixth frame has an empty checksum list, so both the empty and
            // the filled form are written.
            frames.Write(1f / 60f + i * 1e-6f, [(byte)(i / 50), 7, 9], i % 6 == 5 ? [] : [(uint)i * 2654435761u], online);
        }
        var start = new RunStart("test 1.0", "Stage1", 1234, new GameRandom(1234).Capture(), false, new ClockState(12.5, 13.25, 700, 610, 0.0125, 1f, false),
            new Dictionary<string, object> { ["lvl"] = 3, ["volume"] = 0.5f, ["ActiveShip"] = "OB1" }, [1, 2, 3]);
        var end = new RunEnd("success", [new RunFigure("kills", 4), new RunFigure("time", 101.23456789f)], 99.5);
        return new Recording(start, end, frames.Snapshot().ToArray(), frames.FrameCount, frames.StepCount, [new TrackPoint(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity)]);
    }

    [Fact]
    public void A_recording_reads_back_exactly_as_written()
    {
        Recording written = Sample();

        Recording read = RecordingFile.FromBytes(RecordingFile.ToBytes(written));

        // Record equality compares collections by reference, so these three are swapped for the
        // read ones here and then compared by content below.
        Assert.Equal(written.Start with { Preferences = read.Start.Preferences, Input = read.Start.Input, RandomState = read.Start.RandomState }, read.Start);
        Assert.Equal(written.Start.RandomState, read.Start.RandomState);
        Assert.Equal(written.Start.Preferences, read.Start.Preferences);
        Assert.Equal(written.Start.Input, read.Start.Input);
        // FirstDifference gives null when it finds nothing that differs.
        Assert.Null(written.End.FirstDifference(read.End));
        Assert.Equal(written.End.Rank, read.End.Rank);
        Assert.Equal(written.Frames.ToArray(), read.Frames.ToArray());
        Assert.Equal(written.Track, read.Track);
        var reader = new FrameReader(read);
        int frames = 0;
        int inputs = 0;
        var network = new List<(int Frame, bool Online)>();
        while (reader.Next() is { } frame)
        {
            if (frame.Online is { } online)
            {
                network.Add((frames, online));
            }
            frames++;
            // A frame whose input is the same as before reads back as null, so the count is of
            // changes: frames 0, 50, 100, 150, 200 and 250 make six.
            inputs += frame.Input is null ? 0 : 1;
        }
        Assert.Equal(300, frames);
        Assert.Equal(6, inputs);
        Assert.Equal([(100, false), (160, true)], network);
    }

    [Fact]
    public void A_file_of_the_earlier_format_is_refused_for_playing_but_still_gives_its_path()
    {
        // A sample without network changes is needed here, because the earlier format matches the
        // present one only in that case.
        Recording written = Sample(offline: false);
        byte[] earlier = RecordingFile.ToBytes(written);
        // The earlier format lays a run out as this one does when the network never changed; only the number differs.
        earlier[4] = 1;

        var refused = Assert.Throws<ReplayFormatException>(() => RecordingFile.FromBytes(earlier));
        // The second argument lowers the oldest format accepted, so the very bytes refused above
        // are now read.
        Recording path = RecordingFile.FromBytes(earlier, RecordingFile.EarliestTrackFormat);

        Assert.True(refused.OtherFormat);
        Assert.Contains($"format 1; this game reads format {RecordingFile.Format}", refused.Message);
        Assert.Equal(written.Track, path.Track);
        Assert.Equal(written.Frames.ToArray(), path.Frames.ToArray());
    }

    [Fact]
    public void A_frame_that_claims_the_network_both_lost_and_back_is_damaged()
    {
        Recording written = Sample();
        byte[] frames = written.Frames.ToArray();
        // The first frame's flags sit after its four-byte length.
        frames[4] |= 2 | 4;
        var damaged = new Recording(written.Start, written.End, frames, written.FrameCount, written.StepCount, written.Track);

        // Building the recording does not check the frames; the contradiction comes out when the
        // reader reaches it. Messages count frames from 1, so index 0 is "frame 1".
        var error = Assert.Throws<ReplayFormatException>(() => new FrameReader(damaged).Next());

        Assert.Equal("frame 1 is damaged", error.Message);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a function that damages a good file's bytes,
    /// and text the error must contain. Five bytes are enough to be recognised and then reported as
    /// cut short, while an empty file counts as no recording.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "cut short", bytes => bytes[..(bytes.Length / 2)], "cut short" },
        { "only its first bytes", bytes => bytes[..5], "cut short" },
        { "one byte flipped", bytes => Flip(bytes, bytes.Length - 3), "checksum does not match" },
        { "not a recording", _ => "{ \"scene\": \"Stage1\" }"u8.ToArray(), "not a recording" },
        { "a newer format", bytes => Flip(bytes, 4), "format" },
        { "empty", _ => [], "not a recording" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_in_one_line_naming_it(string what, Func<byte[], byte[]> damage, string reason)
    {
        using var folder = new TempFolder("recordings");
        string file = folder.Combine("run.tsrec");
        File.WriteAllBytes(file, damage(RecordingFile.ToBytes(Sample())));

        var error = Assert.Throws<ReplayFormatException>(() => RecordingFile.Load(file));

        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
        // Load has to put the path in front of the reason, so that the player can tell which file
        // is meant.
        Assert.StartsWith(file + ": ", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_file_larger_than_any_recording_is_refused_before_it_is_read()
    {
        using var folder = new TempFolder("recordings");
        string file = folder.Combine("huge.tsrec");
        // The block closes the stream before Load opens the file. SetLength gives the file its
        // size, one byte over the limit, without any content being written.
        using (FileStream stream = File.Create(file))
        {
            stream.SetLength(RecordingFile.MaxFileBytes + 1L);
        }

        var error = Assert.Throws<ReplayFormatException>(() => RecordingFile.Load(file));

        Assert.Contains("more than", error.Message);
    }

    [Fact]
    public void Saving_replaces_the_old_file_whole_and_leaves_no_temporary_behind()
    {
        using var folder = new TempFolder("recordings");
        string file = folder.Combine("replays", "last.tsrec");
        File.WriteAllText(folder.Combine("placeholder"), "");

        Assert.True(RecordingFile.TrySave(Sample(), file, out _));
        // The first save finds no file, the second has to replace one.
        Assert.True(RecordingFile.TrySave(Sample(), file, out _));

        // Sample is deterministic, so a freshly built one must give the same bytes as the file on
        // disk.
        Assert.Equal(RecordingFile.ToBytes(Sample()), File.ReadAllBytes(file));
        // The placeholder lies one folder higher and does not count here, so a temporary file left
        // beside the recording would show up.
        Assert.Equal(["last.tsrec"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        byte[] copy = [.. bytes];
        // XOR with a mask that is not zero changes the byte whatever its value, for example 0x01
        // to 0x5B. Working on a copy leaves the caller's array as it was.
        copy[index] ^= 0x5A;
        return copy;
    }
}
