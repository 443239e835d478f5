using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;
using StackExchange.Redis;

namespace NearMiss.RankServer.Tests.Stores;

/// <summary>
/// What matters of the Redis store on a three-master cluster beyond the board contract: a day's keys on one slot
/// and the days spread over the masters, boards read right after writes to days on different masters, days
/// expiring on every master, and the service opened from a cluster URL.
/// </summary>
[Collection(RedisClusterCollection.Name)]
public sealed class RedisClusterTests(RedisCluster cluster)
{
    private static readonly DateOnly Today = DateOnly.FromDateTime(DateTime.UtcNow);

    private RedisRankStore NewStore(int keepDays = 30, string? seeds = null)
    {
        Skip.If(cluster.unavailable != null, cluster.unavailable);
        return new RedisRankStore(StoreFactory.RedisEndpoint("redis://" + (seeds ?? cluster.endpoints)), $"test-{Guid.NewGuid():N}:", keepDays);
    }

    /// <summary>The master serving a day's keys.</summary>
    private int MasterOf(RedisRankStore store, DateOnly day) => cluster.MasterOf(cluster.KeySlot(store.DayKeys(day)[0]));

    /// <summary>Days back from <paramref name="from"/>, the first found on each master.</summary>
    private List<DateOnly> OneDayPerMaster(RedisRankStore store, DateOnly from)
    {
        var days = new Dictionary<int, DateOnly>();
        for (var day = from; days.Count < cluster.ports.Count; day = day.AddDays(-1))
            days.TryAdd(MasterOf(store, day), day);
        return days.Values.ToList();
    }

    [SkippableFact]
    public async Task A_days_keys_share_one_slot_on_the_master_that_holds_them_and_the_days_spread_over_every_master()
    {
        using var store = NewStore();
        var masters = new HashSet<int>();
        for (int back = 0; back < 30; back++)
        {
            var day = Today.AddDays(-back);
            var slots = store.DayKeys(day).Select(k => cluster.KeySlot(k)).Distinct().ToList();
            Assert.True(slots.Count == 1, $"{day}: the keys {string.Join(" ", store.DayKeys(day))} are on slots {string.Join(" ", slots)}");
            masters.Add(cluster.MasterOf(slots[0]));
        }
        Assert.Equal(cluster.ports.Order(), masters.Order());

        // Written, every key of a day is on the master its slot names, and no other master has any of them.
        foreach (var day in OneDayPerMaster(store, Today))
        {
            await store.SubmitRun(day, "a", 10, 1, [1]);
            await store.ClaimRun(day, "run-1", "a");
            var prefix = (string)store.DayKeys(day)[0]!;
            int master = MasterOf(store, day);
            foreach (var port in cluster.ports)
            {
                var held = cluster.KeysOn(port, prefix).Order().ToList();
                Assert.Equal(port == master ? store.DayKeys(day).Select(k => (string)k!).Order().ToList() : [], held);
            }
        }
    }

    [SkippableFact]
    public async Task Boards_on_different_masters_rank_each_write_at_once_and_read_back_what_a_sort_gives()
    {
        using var store = NewStore();
        var days = OneDayPerMaster(store, Today);
        var random = new Random(7);
        var sent = Enumerable.Range(0, 300)
            .Select(i => (day: days[i % days.Count], device: $"dev-{i % 40}", score: (long)random.Next(0, 1000)))
            .ToList();
        // Sent at once, each day's writes interleaved with the other masters'.
        await Task.WhenAll(sent.Select(s => store.SubmitRun(s.day, s.device, s.score, s.score * 2, [(byte)(s.score % 256)])));

        foreach (var day in days)
        {
            var best = sent.Where(s => s.day == day).GroupBy(s => s.device).ToDictionary(g => g.Key, g => g.Max(s => s.score));
            var top = await store.Top(day, best.Count + 5);
            Assert.Equal(best.Count, top.Count);
            foreach (var entry in top)
            {
                Assert.Equal(best[entry.device], entry.score);
                Assert.Equal(best.Values.Count(v => v > entry.score) + 1, entry.rank);
                Assert.Equal(entry.score * 2, entry.distance);
            }
            Assert.Equal([(byte)(top[0].score % 256)], await store.Ghost(day) ?? []);
        }

        // A write answers its rank, and the board read right after it already shows it, on every master in turn.
        foreach (var day in days)
        {
            long rank = await store.SubmitRun(day, "newcomer", 5000, 1, [9]);
            Assert.Equal(1, rank);
            Assert.Equal(1, Assert.Single(await store.Around(day, "newcomer", 0)).rank);
            Assert.Equal("newcomer", (await store.Top(day, 1))[0].device);
            Assert.Equal([9], await store.Ghost(day));
        }
        Assert.Equal(1, await store.SubmitScore("a", 10));
        Assert.Equal(2, await store.SubmitScore("b", 5));
    }

    [SkippableFact]
    public async Task Days_expire_on_every_master_and_the_pruner_runs_against_the_cluster()
    {
        const int keepDays = 3;
        using var store = NewStore(keepDays);
        // Days kept on every master, and days already past keeping on every master.
        var kept = OneDayPerMaster(store, Today);
        var past = OneDayPerMaster(store, Today.AddDays(-keepDays - 1));
        Assert.All(kept, day => Assert.True(day >= Today.AddDays(-keepDays), $"{day} is past keeping; more days than {keepDays} needed to cover the masters"));
        foreach (var day in kept.Concat(past))
        {
            // A day past keeping still answers its write (then drops at once).
            Assert.Equal(1, await store.SubmitRun(day, "a", 10, 1, [1]));
            Assert.Equal("a", await store.ClaimRun(day, "run-1", "a"));
        }

        // The hourly pruner's call on a cluster: it must neither fail nor need keys across slots.
        var logs = new LogLines();
        using var factory = new LoggerFactory([logs]);
        using (var pruner = new DayPruner(store, new RankOptions { keepDays = keepDays }, TimeProvider.System, factory.CreateLogger<DayPruner>()))
        {
            await pruner.StartAsync(CancellationToken.None);
            await pruner.StopAsync(CancellationToken.None);
        }
        Assert.Empty(logs.lines);

        foreach (var day in past)
        {
            Assert.Null(await store.Ghost(day));
            Assert.Null(await store.RunOwner(day, "run-1"));
            Assert.Empty(cluster.KeysOn(MasterOf(store, day), (string)store.DayKeys(day)[0]!));
        }
        foreach (var day in kept)
        {
            var expected = day.AddDays(keepDays + 1).ToDateTime(TimeOnly.MinValue) - DateTime.UtcNow;
            var port = MasterOf(store, day);
            using var node = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{port}");
            foreach (var key in store.DayKeys(day))
            {
                var ttl = await node.GetDatabase().KeyTimeToLiveAsync(key);
                Assert.True(ttl != null, $"{key} on {port} does not expire");
                Assert.InRange(ttl!.Value.TotalMinutes, expected.TotalMinutes - 5, expected.TotalMinutes + 5);
            }
            Assert.Equal("a", await store.RunOwner(day, "run-1"));
        }
    }

    /// <summary>The service as an operator starts it: every master as a seed, or one seed it learns the others from.</summary>
    [SkippableTheory]
    [InlineData(3)]
    [InlineData(1)]
    public async Task Services_opened_from_a_cluster_url_share_the_boards_and_are_healthy(int seeds)
    {
        Skip.If(cluster.unavailable != null, cluster.unavailable);
        var url = "redis://" + string.Join(",", cluster.ports.Take(seeds).Select(p => $"127.0.0.1:{p}")) + "/";
        var prefix = $"test-{Guid.NewGuid():N}:";
        await using var a = new TestService(new RedisRankStore(StoreFactory.RedisEndpoint(url), prefix, 30));
        await using var b = new TestService(new RedisRankStore(StoreFactory.RedisEndpoint(url), prefix, 30));
        Assert.Equal((200, "1"), await a.Get("/rank.html?device=x&score=10"));
        Assert.Equal((200, "1"), await b.Get("/rank.html?device=y&score=20"));
        Assert.Equal((200, "2"), await a.Get("/rank.html?device=x&score=10"));
        Assert.Equal(HealthStatus.Healthy, (await a.store.CheckHealthAsync(new HealthCheckContext())).Status);
        Assert.Equal((200, """{"status":"ok","store":"redis"}"""), await b.Get("/health"));

        // Days on every master, written through one service, read through the other.
        var store = (RedisRankStore)a.store;
        foreach (var day in OneDayPerMaster(store, Today))
        {
            await store.SubmitRun(day, "x", 7, 3, [7]);
            Assert.Equal(7, Assert.Single(await b.store.Top(day, 5)).score);
        }
    }

    [SkippableFact]
    public async Task Health_says_503_once_one_master_of_the_cluster_is_gone()
    {
        Skip.If(cluster.unavailable != null, cluster.unavailable);
        // A cluster of this test's own, since a master of it is stopped.
        using var own = new RedisCluster();
        Skip.If(own.unavailable != null, own.unavailable);
        await using var service = new TestService(new RedisRankStore(StoreFactory.RedisEndpoint("redis://" + own.endpoints), $"test-{Guid.NewGuid():N}:", 30));
        Assert.Equal((200, """{"status":"ok","store":"redis"}"""), await service.Get("/health"));

        own.Stop(1);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((await service.Get("/health")).status == 200 && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(100);
        var (status, body) = await service.Get("/health");
        Assert.Equal(503, status);
        // The client sees the node's connection drop, or (before it has) the node's PING goes unanswered.
        var reason = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("reason").GetString();
        Assert.Contains(reason, new[] { "1 of 3 redis masters are not connected; the service keeps trying to reconnect", "redis does not answer" });
    }
}
