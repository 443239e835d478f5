using System.Globalization;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using StackExchange.Redis;

namespace NearMiss.RankServer.Stores;

/// <summary>
/// The boards in Redis sorted sets: one key for the all-time board, one per day (score = best score, member =
/// device id), written with ZADD GT so only a better score replaces a device's best. A day's distances,
/// replays and run claims (fingerprint → device) sit in three hashes beside its set; all four share a hash tag
/// (the braces), so they land on one slot of a cluster, and all four expire a set number of days after their day. Each submission is one script call:
/// keep the best, then count the devices strictly above it, atomically, in one round trip. The rank is that
/// count plus one rather than ZREVRANK, because ZREVRANK would part equal scores by device id; ZREVRANK gives
/// a device's place when listing the entries around it.
/// The scripts name their parameters (<see cref="LuaScript"/>): a <see cref="RedisKey"/> member of the
/// parameter object goes to Redis as a key (so a cluster routes the call), every other member as an argument;
/// no parameter's name begins another's.
/// </summary>
public sealed class RedisRankStore : IRankStore
{
    /// <summary>Keeps the device's best on a board; answers its rank.</summary>
    private static readonly LuaScript SubmitScoreScript = LuaScript.Prepare("""
        redis.call('ZADD', @board, 'GT', @score, @device)
        local best = redis.call('ZSCORE', @board, @device)
        return redis.call('ZCOUNT', @board, '(' .. best, '+inf') + 1
        """);

    /// <summary>
    /// Keeps a day's run when it beats the device's best (its distance and replay with it), renews the day's expiry;
    /// answers the rank. The rank is read before the expiry is set: a day already past keeping is dropped by
    /// EXPIREAT at once, and its rank is still the one it had.
    /// </summary>
    private static readonly LuaScript SubmitRunScript = LuaScript.Prepare("""
        local changed = redis.call('ZADD', @board, 'GT', 'CH', @score, @device)
        if changed == 1 then
            redis.call('HSET', @distances, @device, @metres)
            redis.call('HSET', @replays, @device, @run)
        end
        local best = redis.call('ZSCORE', @board, @device)
        local rank = redis.call('ZCOUNT', @board, '(' .. best, '+inf') + 1
        redis.call('EXPIREAT', @board, @expiresAt)
        redis.call('EXPIREAT', @distances, @expiresAt)
        redis.call('EXPIREAT', @replays, @expiresAt)
        return rank
        """);

    /// <summary>Claims a run for a device unless another has it; answers the run's owner (read before the expiry is set, as above).</summary>
    private static readonly LuaScript ClaimRunScript = LuaScript.Prepare("""
        redis.call('HSETNX', @claims, @fingerprint, @device)
        local owner = redis.call('HGET', @claims, @fingerprint)
        redis.call('EXPIREAT', @claims, @expiresAt)
        return owner
        """);

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly RedisKey _allTimeKey;
    private readonly int _keepDays;

    /// <param name="endpoint">host:port, or a cluster's nodes host:port,host:port,… (the client finds the rest of a cluster from any of them)</param>
    /// <param name="keyPrefix">put before every key, so several services (or tests) can share one Redis</param>
    /// <param name="keepDays">days a day's keys live after the day ends</param>
    /// <remarks>
    /// The store opens whether or not Redis answers: it keeps reconnecting in the background, and until it has a
    /// connection each call fails at once (a 503) instead of waiting in the client's queue, while /health says the
    /// store is not connected. A call on a live connection that gets no answer fails after <see cref="CallTimeoutMs"/>.
    /// </remarks>
    public RedisRankStore(string endpoint, string keyPrefix, int keepDays)
    {
        var config = ConfigurationOptions.Parse(endpoint);
        config.AbortOnConnectFail = false;
        config.ConnectTimeout = ConnectTimeoutMs;
        config.SyncTimeout = CallTimeoutMs;
        config.AsyncTimeout = CallTimeoutMs;
        config.ConnectRetry = 1;
        config.BacklogPolicy = BacklogPolicy.FailFast;
        config.ReconnectRetryPolicy = new ExponentialRetry(250, 2000);
        _redis = ConnectionMultiplexer.Connect(config);
        _db = _redis.GetDatabase();
        _prefix = keyPrefix;
        _allTimeKey = keyPrefix + "{all}";
        _keepDays = keepDays;
        this.endpoint = endpoint;
    }

    /// <summary>How long connecting may take before it fails (the service starts anyway and keeps trying).</summary>
    public const int ConnectTimeoutMs = 1000;
    /// <summary>
    /// How long one call on a live connection may wait for its answer: longer than connecting, because a busy
    /// process (its thread pool full of requests) reads answers late, and a late answer is not a Redis outage.
    /// </summary>
    public const int CallTimeoutMs = 5000;

    public string endpoint { get; }
    /// <summary>What every key of this store begins with (the run queue puts its keys under it too).</summary>
    public string keyPrefix => _prefix;
    public string description => "redis";

    /// <summary>The all-time board's key.</summary>
    public RedisKey allTimeKey => _allTimeKey;
    /// <summary>A day's board. The day in the key is the store's own format, fixed with the data (not the wire's day).</summary>
    private RedisKey DayKey(DateOnly day) => $"{_prefix}{{day:{day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}}}";
    private RedisKey DistanceKey(DateOnly day) => DayKey(day).Append(":distance");
    private RedisKey ReplayKey(DateOnly day) => DayKey(day).Append(":replay");
    private RedisKey ClaimKey(DateOnly day) => DayKey(day).Append(":claims");
    /// <summary>Every key a day has: its board, distances, replays and claims (one hash tag, so one cluster slot).</summary>
    public IReadOnlyList<RedisKey> DayKeys(DateOnly day) => [DayKey(day), DistanceKey(day), ReplayKey(day), ClaimKey(day)];

    /// <summary>When a day's keys expire: the start of the day <see cref="_keepDays"/> days after it, UTC.</summary>
    public long ExpiresAt(DateOnly day) => new DateTimeOffset(day.AddDays(_keepDays + 1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeSeconds();

    public async Task<long> SubmitScore(string device, long score)
    {
        var result = await _db.ScriptEvaluateAsync(SubmitScoreScript, new { board = allTimeKey, device, score }).ConfigureAwait(false);
        return (long)result;
    }

    public async Task<long> SubmitRun(DateOnly day, string device, long score, double distance, byte[] replay)
    {
        var result = await _db.ScriptEvaluateAsync(SubmitRunScript, new
        {
            board = DayKey(day), distances = DistanceKey(day), replays = ReplayKey(day),
            device, score, metres = distance, run = replay, expiresAt = ExpiresAt(day),
        }).ConfigureAwait(false);
        return (long)result;
    }

    public async Task<string> ClaimRun(DateOnly day, string fingerprint, string device)
    {
        var owner = await _db.ScriptEvaluateAsync(ClaimRunScript, new { claims = ClaimKey(day), fingerprint, device, expiresAt = ExpiresAt(day) }).ConfigureAwait(false);
        return owner.ToString();
    }

    public async Task<string?> RunOwner(DateOnly day, string fingerprint)
    {
        var owner = await _db.HashGetAsync(ClaimKey(day), fingerprint).ConfigureAwait(false);
        return owner.IsNull ? null : owner.ToString();
    }

    public async Task<IReadOnlyList<BoardEntry>> Top(DateOnly day, int n)
    {
        var entries = await _db.SortedSetRangeByRankWithScoresAsync(DayKey(day), 0, n - 1, Order.Descending).ConfigureAwait(false);
        return await WithDistances(day, entries, 1, 1).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<BoardEntry>> Around(DateOnly day, string device, int n)
    {
        var key = DayKey(day);
        var place = await _db.SortedSetRankAsync(key, device, Order.Descending).ConfigureAwait(false);
        if (place == null) return [];
        long start = Math.Max(0, place.Value - n);
        var entries = await _db.SortedSetRangeByRankWithScoresAsync(key, start, place.Value + n, Order.Descending).ConfigureAwait(false);
        if (entries.Length == 0) return [];
        long above = await _db.SortedSetLengthAsync(key, entries[0].Score, double.PositiveInfinity, Exclude.Start).ConfigureAwait(false);
        return await WithDistances(day, entries, above + 1, start + 1).ConfigureAwait(false);
    }

    private async Task<IReadOnlyList<BoardEntry>> WithDistances(DateOnly day, SortedSetEntry[] entries, long firstRank, long firstPosition)
    {
        if (entries.Length == 0) return [];
        var members = new RedisValue[entries.Length];
        for (int i = 0; i < entries.Length; i++) members[i] = entries[i].Element;
        var distances = await _db.HashGetAsync(DistanceKey(day), members).ConfigureAwait(false);
        var rows = new List<(string, long, double)>(entries.Length);
        for (int i = 0; i < entries.Length; i++)
            rows.Add((entries[i].Element.ToString(), (long)entries[i].Score, distances[i].HasValue ? (double)distances[i] : 0));
        return Ranking.Ranked(rows, firstRank, firstPosition);
    }

    public async Task<byte[]?> Ghost(DateOnly day)
    {
        var top = await _db.SortedSetRangeByRankAsync(DayKey(day), 0, 0, Order.Descending).ConfigureAwait(false);
        if (top.Length == 0) return null;
        var replay = await _db.HashGetAsync(ReplayKey(day), top[0]).ConfigureAwait(false);
        return replay.HasValue ? (byte[]?)replay : null;
    }

    /// <summary>Days expire by themselves (EXPIREAT on every write).</summary>
    public Task Prune(DateOnly oldestKept) => Task.CompletedTask;

    /// <summary>
    /// Healthy when every master answers a PING: the one server, or each master of a cluster, since a cluster with
    /// a master gone cannot serve the days on its slots (the slowest round trip is the result's description).
    /// </summary>
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (!_redis.IsConnected) return HealthCheckResult.Unhealthy("redis is not connected; the service keeps trying to reconnect");
        var masters = _redis.GetServers().Where(s => !s.IsReplica).ToList();
        int down = masters.Count(s => !s.IsConnected);
        if (down > 0) return HealthCheckResult.Unhealthy(string.Create(CultureInfo.InvariantCulture, $"{down} of {masters.Count} redis masters are not connected; the service keeps trying to reconnect"));
        try
        {
            var roundTrips = await Task.WhenAll(masters.Select(s => s.PingAsync())).ConfigureAwait(false);
            return HealthCheckResult.Healthy(string.Create(CultureInfo.InvariantCulture, $"{endpoint}: PING in {roundTrips.Max().TotalMilliseconds:0.0} ms"));
        }
        catch (Exception e) when (StoreFailure.Is(e))
        {
            return HealthCheckResult.Unhealthy("redis does not answer", e);
        }
    }

    /// <summary>How long a day's board has left to live, or null when it has no expiry (or no key).</summary>
    public async Task<TimeSpan?> TimeToLive(DateOnly day) => await _db.KeyTimeToLiveAsync(DayKey(day)).ConfigureAwait(false);

    /// <summary>Puts many devices' bests on the all-time board, a batch per call (the benchmark's preload).</summary>
    public async Task Preload(IReadOnlyList<(string device, long score)> entries)
    {
        const int Batch = 10_000;
        var pending = new List<Task>();
        for (int at = 0; at < entries.Count; at += Batch)
        {
            int count = Math.Min(Batch, entries.Count - at);
            var batch = new SortedSetEntry[count];
            for (int i = 0; i < count; i++) batch[i] = new SortedSetEntry(entries[at + i].device, entries[at + i].score);
            pending.Add(_db.SortedSetAddAsync(allTimeKey, batch, SortedSetWhen.GreaterThan));
            if (pending.Count >= 8) { await Task.WhenAll(pending).ConfigureAwait(false); pending.Clear(); }
        }
        await Task.WhenAll(pending).ConfigureAwait(false);
    }

    /// <summary>
    /// Deletes the all-time board the benchmark or a test made. UNLINK, not DEL: a board of a million devices is
    /// freed by Redis in the background instead of blocking every other client of a shared server while it goes.
    /// </summary>
    public Task DropAllTime() => _db.ExecuteAsync("UNLINK", allTimeKey);

    public void Dispose() => _redis.Dispose();
}
