using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder _temp = new("tiltstrike-log-");

    // Not made yet: the log makes its own folder.
    private readonly string _folder;

    public LogTests() => _folder = _temp.Combine("logs");

    private string LogFile => Path.Combine(_folder, "tiltstrike.log");

    [Fact]
    public void A_log_file_on_a_full_disk_never_throws_and_the_log_goes_on_without_it()
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }
        // Every write to /dev/full fails with "no space left on device", as a full disk does.
        using var log = new Log();
        log.WriteToFile("/dev/full");

        log.Info("first");
        log.Error("second");

        Assert.Null(log.FilePath);
        Assert.Equal(["first", "second"], log.Lines.Select(l => l.Text));
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void A_listener_that_throws_never_reaches_the_component_that_logged()
    {
        using var log = new Log();
        var heard = new List<string>();
        log.Written += _ => throw new InvalidOperationException("listener broke");
        log.Written += line => heard.Add(line.Text);

        log.Info("WON");

        Assert.Equal(["WON"], heard);
        Assert.True(log.Contains("WON"));
    }

    [Theory]
    [InlineData("A A A A B", "A|(repeated 3 times)|B")]
    [InlineData("A A B", "A|A|B")]
    [InlineData("A B A B", "A|B|A|B")]
    [InlineData("A A A", "A|(repeated 2 times)")]
    public void Identical_lines_in_a_row_are_written_once_with_a_repeat_count(string written, string inFile)
    {
        using (var log = new Log())
        {
            log.WriteToFile(LogFile);
            foreach (string text in written.Split(' '))
            {
                log.Info(text);
            }
            // Memory keeps every line: tests and reports count them.
            Assert.Equal(written.Split(' ').Length, log.Lines.Count);
        }

        Assert.Equal(inFile.Split('|'), File.ReadAllLines(LogFile));
    }

    [Fact]
    public void Past_its_size_cap_the_file_is_kept_as_the_one_previous_file_and_a_new_one_begins()
    {
        using var log = new Log();
        log.WriteToFile(LogFile, capBytes: 1_000);

        for (int i = 0; i < 500; i++)
        {
            log.Info($"firing angle {i:D4}");
        }

        string previous = LogFile + ".1";
        Assert.True(new FileInfo(LogFile).Length <= 1_000);
        Assert.True(new FileInfo(previous).Length <= 1_000 + 40);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        Assert.Equal("firing angle 0499", File.ReadAllLines(LogFile)[^1]);
        // The previous file ends exactly where the current one begins: no line lost at the cut.
        int lastBefore = int.Parse(File.ReadAllLines(previous)[^1][^4..], System.Globalization.CultureInfo.InvariantCulture);
        int firstAfter = int.Parse(File.ReadAllLines(LogFile)[0][^4..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(lastBefore + 1, firstAfter);
    }

    [Fact]
    public void Interpolated_lines_are_formatted_with_the_invariant_culture_and_aligned()
    {
        using var log = new Log();
        System.Globalization.CultureInfo before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            float angle = 12.5f;
            log.Info($"angle {angle} at {3,4}|{"ok",-4}|{0.5:0.00}");
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }

        Assert.Equal("angle 12.5 at    3|ok  |0.50", log.Lines[^1].Text);
    }

    [Fact]
    public void Writing_a_line_allocates_nothing_once_the_log_is_going()
    {
        using var log = new Log();
        log.WriteToFile(LogFile);
        for (int i = 0; i < 50; i++)
        {
            log.Info($"firing angle {i * 0.37f}");
            log.Info("Shoot");
        }

        // Three rounds of 1,000 lines each: a cost per line shows in every round, while the runtime's own
        // one-off work on a busy machine (its compiler moving a method up a tier) lands in one round at most.
        // A round a collection disturbed anyway says nothing and is left out.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            int first = round * 1_000;
            if (ThreadAllocations.TryCount(() => WriteRound(log, first), out long bytes))
            {
                fewest = Math.Min(fewest, bytes);
            }
        }

        Assert.NotEqual(long.MaxValue, fewest);
        Assert.Equal(0, fewest);
        Assert.Equal(9_100, log.LineCount);
        log.Dispose();
        string[] file = File.ReadAllLines(LogFile);
        Assert.Equal(["firing angle " + (2_999 * 0.37f).ToString(System.Globalization.CultureInfo.InvariantCulture), "Shoot", "Shoot"], file[^3..]);
    }

    private static void WriteRound(Log log, int first)
    {
        for (int i = first; i < first + 1_000; i++)
        {
            log.Info($"firing angle {i * 0.37f}");
            log.Info("Shoot");
            log.Info("Shoot");
        }
    }

    [Fact]
    public void Kept_lines_give_way_oldest_first_and_read_back_whole_across_the_ring()
    {
        using var log = new Log();
        // Lines of many lengths, enough to go round the kept text several times.
        var written = new List<string>();
        for (int i = 0; i < 20_000; i++)
        {
            string text = new string((char)('a' + i % 26), 1 + i * 7 % 90) + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            written.Add(text);
            log.Info(text);
        }

        IReadOnlyList<LogLine> kept = log.Lines;
        Assert.InRange(kept.Count, 1, Log.KeptLines);
        Assert.Equal(written[^kept.Count..], kept.Select(l => l.Text));
        Assert.Equal(1, log.Count(written[^1]));
    }

    public void Dispose() => _temp.Dispose();
}
