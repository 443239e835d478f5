/*
 * Writes through Logger into a temporary folder, closes it, and compares the file with the exact
 * lines expected. The files are read only after the logger is disposed, because a pending repeat
 * count or the closing count of left-out lines may not be in the file before that. Lines strips
 * the timestamps so that whole lines can be compared. Two tests also measure allocation with
 * AllocationMeter, which may run its action more than once, so their checks on the file allow for
 * that.
 */
using System.Text.RegularExpressions;

namespace NearMiss.Platform.Tests.Services;

/// <summary>The log file over launches and within one: the last logs kept, repeated lines written once, a size cap.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// folder and never rotates the logs of another.
    /// </summary>
    private readonly TempDir _dir = new();
    private string LogPath => _dir.File("nearmiss.log");

    public void Dispose() => _dir.Dispose();

    /// <summary>The file's lines without their timestamps: "[info] text".</summary>
    private static string[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => Regex.Replace(l, @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", "")).ToArray();

    [Fact]
    public void Each_launch_keeps_the_logs_of_the_three_before_it()
    {
        // Each pass opens and closes a logger, which stands for one launch. Five are needed to see
        // a log dropped: launches 2 to 5 fill the four names, and launch 1 would have been ".4".
        for (int launch = 1; launch <= 5; launch++)
        {
            using var log = new Logger(LogPath, toStderr: false);
            log.Info($"launch {launch}");
        }

        Assert.Equal(new[] { "[info] launch 5" }, Lines(LogPath));
        Assert.Equal(new[] { "[info] launch 4" }, Lines(LogPath + ".1"));
        Assert.Equal(new[] { "[info] launch 3" }, Lines(LogPath + ".2"));
        Assert.Equal(new[] { "[info] launch 2" }, Lines(LogPath + ".3"));
        Assert.False(File.Exists(LogPath + ".4"));
    }

    [Fact]
    public void A_log_that_cannot_be_moved_aside_is_added_to_not_written_over()
    {
        // Something that is not a file stands where the previous log should go.
        Directory.CreateDirectory(LogPath + ".1");
        using (var first = new Logger(LogPath, toStderr: false)) first.Info("the launch that crashed");
        using (var second = new Logger(LogPath, toStderr: false)) second.Info("the next launch");

        Assert.Equal(new[] { "[info] the launch that crashed", "[info] the next launch" }, Lines(LogPath));
    }

    /// <summary>
    /// A line is a repeat only if both level and text match the line just before. Its count is held
    /// back until another line, a flush, a detail or the closing of the log. A flush writes the
    /// count but still remembers the line, so in the fifth case the third "a" is counted again
    /// instead of written; a detail makes the logger forget it, so the next "a" is written in full.
    /// </summary>
    public static TheoryData<string[], string[]> Repeats => new()
    {
        // Input lines as "i:text" / "e:text"; "flush" and "detail" call those methods.
        { new[] { "e:empty table", "e:empty table", "e:empty table", "i:next" },
          new[] { "[error] empty table", "[error] (repeated 2 more times)", "[info] next" } },
        { new[] { "i:same", "i:same" },
          new[] { "[info] same", "[info] (repeated 1 more time)" } },
        { new[] { "i:a", "i:b", "i:a", "i:b" },
          new[] { "[info] a", "[info] b", "[info] a", "[info] b" } },
        { new[] { "i:a", "e:a", "e:a" },
          new[] { "[info] a", "[error] a", "[error] (repeated 1 more time)" } },
        { new[] { "i:a", "i:a", "flush", "i:a", "i:b" },
          new[] { "[info] a", "[info] (repeated 1 more time)", "[info] (repeated 1 more time)", "[info] b" } },
        { new[] { "i:a", "detail", "i:a" },
          new[] { "[info] a", "[detail] stack", "[info] a" } },
        { new[] { "i:a", "i:a", "detail" },
          new[] { "[info] a", "[info] (repeated 1 more time)", "[detail] stack" } },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_line_like_the_one_before_is_written_once_with_a_count_while_the_counters_see_every_line(string[] input, string[] expected)
    {
        int infos = 0, errors = 0;
        using (var log = new Logger(LogPath, toStderr: false))
        {
            foreach (var item in input)
            {
                if (item == "flush") log.Flush();
                else if (item == "detail") log.FileOnly("stack");
                else if (item[0] == 'e') { log.Error(item[2..]); errors++; }
                else { log.Info(item[2..]); infos++; }
            }
            // Collapsing touches only the file. For "i:a", "i:a", "detail" the info count and
            // recent both stand at 2, since FileOnly adds to neither, while the file holds three
            // lines.
            Assert.Equal(infos, log.infoCount);
            Assert.Equal(errors, log.errorCount);
            Assert.Equal(infos + errors, log.recent.Count);
        }
        Assert.Equal(expected, Lines(LogPath));
    }

    [Fact]
    public void A_line_logged_every_frame_costs_one_line_and_no_allocation()
    {
        string table = "traffic";
        using (var log = new Logger(LogPath, toStderr: false))
        {
            // Warm-up before measuring. The two messages alternate, so none collapses and exactly
            // 6 lines reach the file.
            for (int i = 0; i < 3; i++)
            {
                log.Error($"empty table {table}");
                log.Info("frame");
            }
            // Building a string for each call would allocate, so a result of 0 covers the
            // formatting as well as the logging. The closing "frame" breaks the run of repeats, so
            // that each stretch starts afresh with one written line and 999 counted ones.
            long bytes = AllocationMeter.SteadyBytes(() =>
            {
                for (int i = 0; i < 1000; i++) log.Error($"empty table {table}");
                log.Info("frame");
            });
            Assert.Equal(0, bytes);
        }
        var lines = Lines(LogPath);
        // 6 warm-up lines, then for each time the stretch ran: the line, its count, "frame".
        var stretches = lines.Skip(6).Chunk(3).ToArray();
        Assert.InRange(stretches.Length, 1, 3);
        Assert.All(stretches, s => Assert.Equal(new[] { "[error] empty table traffic", "[error] (repeated 999 more times)", "[info] frame" }, s));
    }

    [Fact]
    public void Past_its_cap_the_file_says_so_once_then_counts_what_it_leaves_out_without_allocating()
    {
        const int cap = 8 * 1024;
        // The text is 10 characters but 18 bytes in UTF-8, so a cap counted in characters would
        // let the file grow past the range checked below.
        const string wide = "路宽 跑道 line";
        long leftOut, total;
        using (var log = new Logger(LogPath, toStderr: false, fileCap: cap))
        {
            // The loop stops at the first line left out. With that one and at least one measured
            // run of 500, the count must reach 501.
            int i = 0;
            while (log.linesLeftOut == 0) log.Info($"{wide} {i++}");
            long bytes = AllocationMeter.SteadyBytes(() =>
            {
                for (int j = 0; j < 500; j++) log.Info($"{wide} {j}");
            });
            Assert.Equal(0, bytes);
            leftOut = log.linesLeftOut;
            Assert.True(leftOut >= 501, $"left out {leftOut}");
            total = log.infoCount;
        }
        var lines = Lines(LogPath);
        Assert.InRange(new FileInfo(LogPath).Length, cap - 200, cap + 400);
        Assert.Single(lines, l => l.Contains("the log file reached its cap of 8 KB for one launch"));
        Assert.Equal($"[info] lines left out of this log file after its cap: {leftOut}", lines[^1]);
        // These two notices end the file and are not in infoCount, hence the 2 taken off the line
        // count below.
        Assert.StartsWith("[info] the log file reached its cap", lines[^2]);
        // Every line logged is either in the file or counted as left out.
        Assert.Equal(total, lines.Length - 2 + leftOut);
    }
}
