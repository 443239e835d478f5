/*
 * Checks the store of daily bests against real files in a temp folder that the constructor makes
 * and Dispose deletes. Tests offer bests with ghost tracks, then often open a second store on the
 * same folder, so the values it returns must have come from disk. The damage tests write over
 * files by hand and compare the logger's error count before and after.
 */
using NearMiss.Game.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Daily;

public sealed class DailyBestStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so even the rows of one theory get separate
    /// folders and never see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-daily-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log;
    private static readonly DateOnly Day = new(2026, 3, 14);

    public DailyBestStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _log = new Logger(null, toStderr: false);
    }

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sample i has x = 0.1 i, yaw = 0.01 i and time 0.05 i, so the default 30 samples end at x 2.9
    /// and 1.45 s. The date is Day; a test offering another day must set it itself.
    /// </summary>
    private static GhostTrack Track(int score, int samples = 30)
    {
        var t = new GhostTrack { date = Day, car = 1, score = score };
        for (int i = 0; i < samples; i++) t.Add(new GhostPose(i * 0.1f, 0, 0.01f * i, 0), i * 0.05f);
        return t;
    }

    private string DailyFile => Path.Combine(_dir, DailyBestStore.FileName);

    [Fact]
    public void Bests_and_their_tracks_round_trip_and_only_a_better_run_replaces_them()
    {
        var store = new DailyBestStore(_dir, _log);
        Assert.Null(store.Best(Day));
        Assert.True(store.Offer(Day, new DailyBest(500, 480.26f, 1), Track(500)));
        var next = Track(90, 5);
        next.date = Day.AddDays(1);
        Assert.True(store.Offer(Day.AddDays(1), new DailyBest(90, 85f, 0), next));
        // The losing run has the greater distance (900) and the longer track (99 samples), so only
        // its lower score can be why it is refused.
        Assert.False(store.Offer(Day, new DailyBest(400, 900f, 2), Track(400, 99)));

        var again = new DailyBestStore(_dir, _log);
        // 480.26 comes back as 480.3: the file keeps distances to one decimal.
        Assert.Equal(new DailyBest(500, 480.3f, 1), again.Best(Day));
        Assert.Equal(90, again.Best(Day.AddDays(1))!.Value.score);
        var ghost = again.Ghost(Day)!;
        Assert.Equal(Track(500).ToBytes(), ghost.ToBytes());
        Assert.Equal(5, again.Ghost(Day.AddDays(1))!.count);
        Assert.Null(again.Ghost(Day.AddDays(2)));
        Assert.False(File.Exists(DailyFile + ".tmp"));
        // The preferences keep only their own keys: the bests are in their own file.
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")));
    }

    /// <summary>
    /// The rows go from text that does not parse, through wrong shapes, to a single bad day. One
    /// bad day is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"days\": 3 }")]
    [InlineData("{ \"days\": { \"14 March\": { \"score\": 1, \"distance\": 1, \"car\": 0 } } }")]
    [InlineData("{ \"days\": { \"2026-03-14\": { \"score\": \"many\", \"distance\": 1, \"car\": 0 } } }")]
    [InlineData("{ \"days\": { \"2026-03-14\": { \"score\": -5, \"distance\": 1, \"car\": 0 } } }")]
    [InlineData("{ \"days\": { \"2026-03-14\": { \"distance\": 1, \"car\": 0 } } }")]
    public void A_corrupt_file_is_set_aside_with_one_line_and_play_goes_on(string content)
    {
        File.WriteAllText(DailyFile, content);
        int errors = _log.errorCount;
        var store = new DailyBestStore(_dir, _log);
        Assert.Equal(errors + 1, _log.errorCount);
        Assert.NotNull(store.setAsidePath);
        Assert.Equal(content, File.ReadAllText(store.setAsidePath!));
        Assert.False(File.Exists(DailyFile));
        Assert.Null(store.Best(Day));
        Assert.True(store.Offer(Day, new DailyBest(10, 10, 0), Track(10)));
        Assert.Equal(10, new DailyBestStore(_dir, _log).Best(Day)!.Value.score);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over()
    {
        // A directory under the file's name makes the read itself fail, unlike bad content, so
        // nothing is set aside and the store turns read-only.
        Directory.CreateDirectory(DailyFile);
        var store = new DailyBestStore(_dir, _log);
        Assert.True(store.readOnly);
        store.Offer(Day, new DailyBest(10, 10, 0), Track(10));
        Assert.True(Directory.Exists(DailyFile));
        Assert.Equal(10, store.Best(Day)!.Value.score);
    }

    [Fact]
    public void A_damaged_ghost_is_set_aside_and_the_best_stays()
    {
        var store = new DailyBestStore(_dir, _log);
        store.Offer(Day, new DailyBest(500, 480, 1), Track(500));
        var ghostFile = Directory.GetFiles(Path.Combine(_dir, DailyBestStore.GhostFolder)).Single();
        File.WriteAllBytes(ghostFile, new byte[] { 1, 2, 3 });
        int errors = _log.errorCount;
        // The store that took the offer must notice the damage, so Ghost cannot answer from a copy
        // kept in memory.
        Assert.Null(store.Ghost(Day));
        Assert.Equal(errors + 1, _log.errorCount);
        Assert.False(File.Exists(ghostFile));
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, DailyBestStore.GhostFolder), "*.corrupt-*"));
        Assert.Equal(500, new DailyBestStore(_dir, _log).Best(Day)!.Value.score);
    }

    [Fact]
    public void Only_the_most_recent_days_keep_their_ghosts()
    {
        var store = new DailyBestStore(_dir, _log);
        for (int i = 0; i < DailyBestStore.GhostDaysKept + 3; i++)
        {
            var day = Day.AddDays(i);
            var t = Track(1);
            t.date = day;
            store.Offer(day, new DailyBest(1, 1, 0), t);
        }
        Assert.Equal(DailyBestStore.GhostDaysKept, Directory.GetFiles(Path.Combine(_dir, DailyBestStore.GhostFolder), "*.ghost").Length);
        Assert.Null(store.Ghost(Day));
        Assert.NotNull(store.Ghost(Day.AddDays(DailyBestStore.GhostDaysKept + 2)));
        // Three days lose their ghosts, but their bests remain.
        Assert.Equal(DailyBestStore.GhostDaysKept + 3, new DailyBestStore(_dir, _log).days.Count);
    }
}
