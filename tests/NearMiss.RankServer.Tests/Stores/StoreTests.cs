using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Tests.Stores;

/// <summary>What each store does of its own: SQLite's file, WAL mode, reopening and pruning; Redis's expiring day keys; each one's health check.</summary>
public sealed class StoreTests(RedisServer redis) : IClassFixture<RedisServer>, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nearmiss-rank-store-" + Guid.NewGuid().ToString("N"));
    private static readonly DateOnly Today = TestService.Today;

    [Fact]
    public async Task Sqlite_keeps_its_boards_in_a_wal_database_in_the_data_folder_across_a_restart()
    {
        using (var store = new SqliteRankStore(_folder, 1_000_000_000))
        {
            Assert.Equal("wal", store.journalMode());
            Assert.Equal(Path.Combine(_folder, "rank.db"), store.path);
            await store.SubmitScore("a", 100);
            await store.SubmitScore("b", 300);
            await store.SubmitRun(Today, "a", 50, 10, [1, 2, 3]);
        }
        SqliteConnection.ClearAllPools();
        using (var store = new SqliteRankStore(_folder, 1_000_000_000))
        {
            // The rank index is built again from the file: a's best is still 100, below b's 300.
            Assert.Equal(2, await store.SubmitScore("a", 20));
            Assert.Equal(1, await store.SubmitScore("c", 301));
            Assert.Equal(3, await store.SubmitScore("a", 100));
            Assert.Equal([1, 2, 3], await store.Ghost(Today));
        }
    }

    [Fact]
    public async Task Sqlite_writes_never_checkpoint_and_the_checkpointer_starts_a_long_wal_over()
    {
        // The checkpointer runs only when asked here, so the WAL's growth is the writes' alone.
        int written = 0;
        using (var store = new SqliteRankStore(_folder, 1_000_000_000, Timeout.InfiniteTimeSpan))
        {
            Assert.Equal(0, store.autoCheckpoint());
            // Writes one at a time until the WAL is past its limit (a small page makes a small frame); an
            // automatic checkpoint would have started the WAL over at 1 000 frames.
            string wal = store.path + "-wal";
            while (written < 3000 || (new FileInfo(wal).Length <= WalCheckpointer.KeptWalBytes && written < 100_000))
                await store.SubmitScore("d" + written, written++);
            long grown = new FileInfo(wal).Length;
            Assert.True(grown > WalCheckpointer.KeptWalBytes, $"{grown} bytes");
            var (frames, restarted) = await store.checkpointer.Checkpoint();
            Assert.True(frames > store.checkpointer.restartAbove, $"{frames} frames");
            Assert.True(restarted);
            Assert.Equal(1, await store.SubmitScore("top", 1_000_000));
            // The write after the restart starts the WAL over and cuts the file back to the limit.
            long kept = new FileInfo(store.path + "-wal").Length;
            Assert.True(kept <= WalCheckpointer.KeptWalBytes, $"{kept} bytes");
            var (after, again) = await store.checkpointer.Checkpoint();
            Assert.InRange(after, 1, 20);
            Assert.False(again);
            Assert.Equal(2, await store.SubmitScore("d" + (written - 1), 10));
        }
        SqliteConnection.ClearAllPools();
        using (var store = new SqliteRankStore(_folder, 1_000_000_000, Timeout.InfiniteTimeSpan))
            Assert.Equal(3, await store.SubmitScore("d" + (written - 2), 1));
    }

    [Fact]
    public async Task Sqlite_opens_a_file_of_the_earlier_schema_keeps_its_bests_and_page_size_and_drops_the_score_index()
    {
        // A database as the store made it before: 4 KiB pages, the all-time table with an index by score.
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "rank.db");
        using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            cmd.CommandText = """
                PRAGMA page_size=4096; PRAGMA journal_mode=WAL;
                CREATE TABLE best (device TEXT PRIMARY KEY, score INTEGER NOT NULL) WITHOUT ROWID;
                CREATE INDEX best_by_score ON best (score);
                CREATE TABLE daily (
                    day TEXT NOT NULL, device TEXT NOT NULL, score INTEGER NOT NULL, distance REAL NOT NULL,
                    replay BLOB NOT NULL, PRIMARY KEY (day, device)) WITHOUT ROWID;
                CREATE INDEX daily_by_score ON daily (day, score, device);
                CREATE TABLE run_claims (
                    day TEXT NOT NULL, fingerprint TEXT NOT NULL, device TEXT NOT NULL, PRIMARY KEY (day, fingerprint)) WITHOUT ROWID;
                INSERT INTO best VALUES ('a', 100), ('b', 300), ('c', 2000000000);
                INSERT INTO daily VALUES ('2026-01-01', 'a', 5, 1.5, x'0102');
                """;
            cmd.ExecuteNonQuery();
        }
        using (var store = new SqliteRankStore(_folder, 1_000_000))
        {
            // c's best lies above the highest score accepted now: the index still counts it.
            Assert.Equal(3, await store.SubmitScore("a", 1));
            Assert.Equal(2, await store.SubmitScore("b", 301));
            Assert.Equal(4, await store.SubmitScore("d", 7));
            Assert.Equal([1, 2], await store.Ghost(new DateOnly(2026, 1, 1)));
        }
        SqliteConnection.ClearAllPools();
        using (var db = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT (SELECT page_size FROM pragma_page_size), (SELECT COUNT(*) FROM sqlite_master WHERE name = 'best_by_score'), (SELECT score FROM best WHERE device = 'b')";
            using var row = cmd.ExecuteReader();
            Assert.True(row.Read());
            Assert.Equal((4096L, 0L, 301L), (row.GetInt64(0), row.GetInt64(1), row.GetInt64(2)));
        }
        using (var store = new SqliteRankStore(_folder, 1_000_000))
            Assert.Equal(2, await store.SubmitScore("b", 0));
    }

    [Fact]
    public void Sqlite_makes_a_new_database_with_small_pages()
    {
        using (var store = new SqliteRankStore(_folder, 1_000)) { }
        SqliteConnection.ClearAllPools();
        using var db = new SqliteConnection($"Data Source={Path.Combine(_folder, "rank.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA page_size";
        Assert.Equal((long)SqliteRankStore.NewPageSize, cmd.ExecuteScalar());
    }

    [Fact]
    public async Task Sqlite_answers_bests_sent_at_once_from_their_shared_commits_and_keeps_each_device_s_highest()
    {
        // Many first-time devices and repeated better scores at once: they are written a batch per transaction,
        // a device may come twice in one batch, and every answer must match the board it was committed to.
        var random = new Random(5);
        var sent = Enumerable.Range(0, 2000).Select(i => ("g" + random.Next(300), (long)random.Next(100_000))).ToArray();
        var best = new Dictionary<string, long>();
        using (var store = new SqliteRankStore(_folder, 1_000_000_000, Timeout.InfiniteTimeSpan))
        {
            var ranks = await Task.WhenAll(sent.Select(s => Task.Run(() => store.SubmitScore(s.Item1, s.Item2))));
            foreach (var (device, score) in sent) best[device] = Math.Max(best.GetValueOrDefault(device, -1), score);
            Assert.All(ranks, r => Assert.InRange(r, 1, best.Count));
        }
        SqliteConnection.ClearAllPools();
        // What was answered was committed: the file holds each device's highest, and the index rebuilt from it agrees.
        using (var store = new SqliteRankStore(_folder, 1_000_000_000, Timeout.InfiniteTimeSpan))
            foreach (var (device, score) in best)
                Assert.Equal(1 + best.Values.Count(v => v > score), await store.SubmitScore(device, 0));
    }

    [Fact]
    public async Task Sqlite_prunes_the_days_before_the_oldest_kept()
    {
        using var store = new SqliteRankStore(_folder, 1_000_000_000);
        await store.SubmitRun(Today.AddDays(-31), "a", 1, 1, [1]);
        await store.SubmitRun(Today.AddDays(-30), "a", 2, 1, [2]);
        await store.Prune(Today.AddDays(-30));
        Assert.Null(await store.Ghost(Today.AddDays(-31)));
        Assert.Equal([2], await store.Ghost(Today.AddDays(-30)));
    }

    [Fact]
    public async Task Sqlite_stores_hostile_text_as_plain_values()
    {
        // Device ids are checked at the door, but the store itself never builds SQL from values either.
        using var store = new SqliteRankStore(_folder, 1_000_000_000);
        const string hostile = "x'); DROP TABLE best; --";
        Assert.Equal(1, await store.SubmitScore(hostile, 5));
        Assert.Equal(2, await store.SubmitScore("b", 1));
        await store.SubmitRun(Today, hostile, 7, 1, [9]);
        Assert.Equal(hostile, Assert.Single(await store.Around(Today, hostile, 5)).device);
    }

    [SkippableFact]
    public async Task Redis_day_keys_expire_the_set_number_of_days_after_their_day()
    {
        Skip.If(redis.unavailable != null, redis.unavailable);
        using var store = new RedisRankStore(redis.endpoint, $"test-{Guid.NewGuid():N}:", keepDays: 3);
        var day = DateOnly.FromDateTime(DateTime.UtcNow);
        await store.SubmitRun(day, "a", 10, 1, [1]);
        var ttl = await store.TimeToLive(day);
        var expected = day.AddDays(4).ToDateTime(TimeOnly.MinValue) - DateTime.UtcNow;
        Assert.NotNull(ttl);
        Assert.InRange(ttl!.Value.TotalMinutes, expected.TotalMinutes - 5, expected.TotalMinutes + 5);
        await store.SubmitScore("a", 10);
        Assert.Equal(1, await store.SubmitScore("b", 10));
        // Dropping the all-time board (the benchmark's clean-up) empties it: the next device is alone at the top.
        await store.DropAllTime();
        Assert.Equal(1, await store.SubmitScore("c", 1));
    }

    [SkippableFact]
    public async Task Two_services_on_one_redis_share_the_boards()
    {
        Skip.If(redis.unavailable != null, redis.unavailable);
        var prefix = $"test-{Guid.NewGuid():N}:";
        await using var a = new TestService(new RedisRankStore(redis.endpoint, prefix, 30));
        await using var b = new TestService(new RedisRankStore(redis.endpoint, prefix, 30));
        Assert.Equal((200, "1"), await a.Get("/rank.html?device=x&score=10"));
        Assert.Equal((200, "1"), await b.Get("/rank.html?device=y&score=20"));
        Assert.Equal((200, "2"), await a.Get("/rank.html?device=x&score=10"));
        Assert.Equal((200, "1"), await a.Get("/rank.html?device=x&score=30"));
        Assert.Equal((200, "2"), await b.Get("/rank.html?device=y&score=0"));
    }

    [Fact]
    public async Task The_pruner_drops_the_days_past_keeping_at_start_and_each_hour_of_its_clock()
    {
        using var store = new SqliteRankStore(_folder, 1_000_000_000);
        await store.SubmitRun(Today.AddDays(-31), "a", 1, 1, [1]);
        await store.SubmitRun(Today.AddDays(-30), "a", 2, 1, [2]);
        var clock = new FakeTimeProvider(new DateTimeOffset(Today.ToDateTime(new TimeOnly(23, 30)), TimeSpan.Zero));
        using var pruner = new DayPruner(store, new RankOptions { keepDays = 30 }, clock, NullLogger<DayPruner>.Instance);
        await pruner.StartAsync(CancellationToken.None);
        Assert.True(await Eventually(async () => await store.Ghost(Today.AddDays(-31)) == null), "not pruned at start");
        Assert.Equal([2], await store.Ghost(Today.AddDays(-30)));
        // An hour on the pruner's clock is the next day: the day before its thirty kept goes.
        clock.Advance(TimeSpan.FromHours(1));
        Assert.True(await Eventually(async () => await store.Ghost(Today.AddDays(-30)) == null), "not pruned an hour later");
        await pruner.StopAsync(CancellationToken.None);
    }

    [Fact]
    public async Task Sqlite_is_healthy_while_its_database_reads_and_unhealthy_once_its_boards_are_gone()
    {
        using var store = new SqliteRankStore(_folder, 1_000_000_000, Timeout.InfiniteTimeSpan);
        await store.SubmitScore("a", 1);
        Assert.Equal(HealthStatus.Healthy, (await store.CheckHealthAsync(new HealthCheckContext())).Status);
        // The data folder wiped under the running store: a fresh connection finds no boards there.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
        Assert.Equal(HealthStatus.Unhealthy, (await store.CheckHealthAsync(new HealthCheckContext())).Status);
    }

    [SkippableFact]
    public async Task Redis_is_healthy_while_its_server_answers_and_health_says_503_once_it_is_gone()
    {
        Skip.If(redis.unavailable != null, redis.unavailable);
        // A server of this test's own, since it is stopped.
        var own = new RedisServer();
        await using var service = new TestService(new RedisRankStore(own.endpoint, $"test-{Guid.NewGuid():N}:", 30));
        Assert.Equal((200, """{"status":"ok","store":"redis"}"""), await service.Get("/health"));
        own.Dispose();
        Assert.Equal(HealthStatus.Unhealthy, (await service.store.CheckHealthAsync(new HealthCheckContext())).Status);
        var (status, body) = await service.Get("/health");
        Assert.Equal(503, status);
        // Not connected, or (before the client has seen the connection drop) no answer: either way, what is wrong, and no address.
        var reason = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("reason").GetString();
        Assert.Contains(reason, new[] { "redis is not connected; the service keeps trying to reconnect", "redis does not answer" });
    }

    private static async Task<bool> Eventually(Func<Task<bool>> condition)
    {
        for (int i = 0; i < 500; i++)
        {
            if (await condition()) return true;
            await Task.Delay(10);
        }
        return false;
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
