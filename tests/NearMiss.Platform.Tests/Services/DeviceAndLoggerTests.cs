/*
 * Checks the device's stored install id and the logger. The id tests make a fresh DesktopDevice
 * for each read, so an id that repeats has to come from the file, and they use the logger's error
 * count to tell a quiet read from a repaired one. The logger tests compare three views of the same
 * lines: the file, the recent lines held in memory, and the counts. Files are read back only after
 * the logger that wrote them is disposed.
 */
namespace NearMiss.Platform.Tests.Services;

public sealed class InstallIdTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Logger _log = new(null, toStderr: false);
    private readonly ManualClock _clock = new();

    public void Dispose() => _dir.Dispose();

    private string IdPath => _dir.File("install-id");
    private DesktopDevice Device() => new(_clock, IdPath, _log);

    /// <summary>
    /// Exactly 32 hex digits in either case, with no dashes or spaces.
    /// </summary>
    private static void AssertWellFormed(string id)
    {
        Assert.Equal(32, id.Length);
        Assert.True(id.All(Uri.IsHexDigit), id);
    }

    [Fact]
    public void The_id_is_made_once_stored_and_kept_by_later_instances()
    {
        var first = Device().uniqueIdentifier;

        AssertWellFormed(first);
        Assert.Equal(first, File.ReadAllText(IdPath).Trim());
        Assert.Equal(first, Device().uniqueIdentifier);
        Assert.Equal(first, Device().uniqueIdentifier);
        Assert.Equal(0, _log.errorCount);
        Assert.False(File.Exists(IdPath + ".tmp"));
    }

    [Fact]
    public void Different_installs_get_different_ids()
    {
        // A second folder acts as the second install; a shared one would give both devices the
        // same file, and so the same id.
        using var other = new TempDir();
        var a = Device().uniqueIdentifier;
        var b = new DesktopDevice(_clock, other.File("install-id"), _log).uniqueIdentifier;

        Assert.NotEqual(a, b);
    }

    [Fact]
    public void An_id_file_with_surrounding_whitespace_is_read_as_it_is()
    {
        // Mixed case on purpose: the id must come back as stored, trimmed but not changed to one
        // case.
        const string id = "0123456789ABCDEFabcdef0123456789";
        File.WriteAllText(IdPath, "  " + id + "\r\n");

        Assert.Equal(id, Device().uniqueIdentifier);
        Assert.Equal(0, _log.errorCount);
    }

    /// <summary>
    /// The rows break one rule at a time: empty, plain text, 16 digits, 33 digits, a "g" among 32
    /// characters, dashes, and 32 characters with a space inside, which trimming cannot remove.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdeg0123456789abcdef")]
    [InlineData("01234567-89ab-cdef-0123-456789abcdef")]
    [InlineData("0123456789abcdef 0123456789abcde")]
    public void A_malformed_id_file_is_replaced_by_a_new_id_and_logged(string content)
    {
        File.WriteAllText(IdPath, content);

        var id = Device().uniqueIdentifier;

        AssertWellFormed(id);
        Assert.NotEqual(content.Trim(), id);
        Assert.Equal(1, _log.errorCount);
        Assert.Equal(id, File.ReadAllText(IdPath).Trim());
        Assert.Equal(id, Device().uniqueIdentifier);
        // Still one error, because the second device reads the repaired file and has nothing to
        // complain about.
        Assert.Equal(1, _log.errorCount);
    }

    [Fact]
    public void Without_a_file_the_id_lives_as_long_as_the_device()
    {
        // With no path the id lives only in memory: repeated reads of one device agree, and
        // nothing is written.
        var d = new DesktopDevice(_clock, null, _log);

        AssertWellFormed(d.uniqueIdentifier);
        Assert.Equal(d.uniqueIdentifier, d.uniqueIdentifier);
        Assert.Empty(Directory.GetFiles(_dir.path));
    }
}

public sealed class LoggerTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_go_to_the_file_and_the_previous_run_is_kept_as_1()
    {
        var path = _dir.File("nearmiss.log");
        // Disposed before the next logger opens the same path; that opening moves this run's file
        // to .1.
        using (var first = new Logger(path, toStderr: false)) first.Info("first run");

        using (var log = new Logger(path, toStderr: false))
        {
            log.Info("started");
            log.Error("no sound device");
            log.Info("quit");
            Assert.Equal(2, log.infoCount);
            Assert.Equal(1, log.errorCount);
            Assert.Equal(path, log.filePath);
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[info] started", lines[0]);
        Assert.EndsWith("[error] no sound device", lines[1]);
        Assert.EndsWith("[info] quit", lines[2]);
        Assert.EndsWith("[info] first run", Assert.Single(File.ReadAllLines(path + ".1")));
    }

    /// <summary>
    /// The query must equal the whole text after the level, so a part, a missing prefix or an added
    /// level does not match. The logged "a] b" shows that a bracket inside the text is not taken
    /// for the end of the level.
    /// </summary>
    [Theory]
    [InlineData("ads: banner shown", true)]
    [InlineData("banner shown", false)]
    [InlineData("ads: banner", false)]
    [InlineData("[info] ads: banner shown", false)]
    [InlineData("x] ads: banner shown", false)]
    public void Contains_matches_a_whole_line_without_its_level(string query, bool found)
    {
        var log = new Logger(null, toStderr: false);
        log.Info("ads: banner shown");
        log.Error("a] b");

        Assert.Equal(found, log.Contains(query));
        Assert.True(log.Contains("a] b"));
    }

    [Fact]
    public void Only_the_most_recent_lines_are_kept_in_memory()
    {
        var log = new Logger(null, toStderr: false) { recentLimit = 3 };
        for (int i = 1; i <= 5; i++) log.Info($"line {i}");

        Assert.Equal(new[] { "[info] line 3", "[info] line 4", "[info] line 5" }, log.recent);
        // The counts cover all five lines, including the two no longer kept.
        Assert.Equal(5, log.infoCount);
    }

    [Fact]
    public void Lines_built_from_parts_read_as_the_concatenated_text_and_allocate_nothing_once_warm()
    {
        var path = _dir.File("parts.log");
        string name = "SedanBlue(Clone)";
        float hp1 = -3.25f, hp2 = 41.5f;
        using (var log = new Logger(path, toStderr: false) { recentLimit = 4 })
        {
            // Warm-up rounds, so that what the first lines allocate falls before the count starts.
            // They add three info and three error lines to the totals below.
            for (int i = 0; i < 3; i++)
            {
                log.Info($"hit!! -hp by {name}");
                log.Error($"hp1={hp1} hp2={hp2}");
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                log.Info($"hit!! -hp by {name}");
                log.Info($"hp1={hp1} hp2={hp2}");
                log.Info("fly");
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.True(log.Contains("hit!! -hp by " + name));
            // Concatenation formats floats in the current culture, so the line built from parts
            // has to do the same.
            Assert.True(log.Contains("hp1=" + hp1 + " hp2=" + hp2));
            Assert.Equal("[info] fly", log.recent[^1]);
            Assert.Equal("[info] hp1=" + hp1 + " hp2=" + hp2, log.recent[^2]);
            // 3 from the warm-up and 100 rounds of 3 make 303; with the 3 errors the file has 306
            // lines.
            Assert.Equal(303, log.infoCount);
            Assert.Equal(3, log.errorCount);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(306, lines.Length);
        Assert.EndsWith("[info] hit!! -hp by " + name, lines[0]);
        Assert.EndsWith("[error] hp1=" + hp1 + " hp2=" + hp2, lines[1]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d.\d\d.\d\d.\d{3} \[info\] fly$", lines[^1]);
    }

    [Fact]
    public void Recent_lines_survive_the_character_ring_wrapping_round_many_times()
    {
        var log = new Logger(null, toStderr: false) { recentLimit = 50 };
        // Lines of varied lengths, far more characters than the ring holds.
        var expected = new List<string>();
        for (int i = 0; i < 5000; i++)
        {
            // The run of x is from 0 to 899 long and jumps from line to line (i = 24 gives 888, i
            // = 25 gives 25), so lines meet the ring's end at varied places.
            var text = "line " + i + " " + new string('x', i * 37 % 900);
            log.Info(text);
            expected.Add("[info] " + text);
        }
        Assert.Equal(expected.TakeLast(50), log.recent);
        Assert.True(log.Contains(expected[^1]["[info] ".Length..]));
        // The 51st from the end is the newest line that should be gone. The level is cut off both
        // queries because Contains matches text without it.
        Assert.False(log.Contains(expected[^51]["[info] ".Length..]));
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_leaves_a_working_logger()
    {
        // A folder where the file should be.
        var path = _dir.File("taken");
        Directory.CreateDirectory(path);

        var log = new Logger(path, toStderr: false);
        log.Error("still counted");

        // A null path tells callers that no file is being written, while counting and searching go
        // on in memory.
        Assert.Null(log.filePath);
        Assert.Equal(1, log.errorCount);
        Assert.True(log.Contains("still counted"));
    }
}
