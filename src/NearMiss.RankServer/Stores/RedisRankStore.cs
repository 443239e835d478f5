using System.Globalization;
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
/// </summary>
public sealed class RedisRankStore : IRankStore
{
    private const string SubmitScoreScript = """
        redis.call('ZADD', KEYS[1], 'GT', ARGV[2], ARGV[1])
        local best = redis.call('ZSCORE', KEYS[1], ARGV[1])
        return redis.call('ZCOUNT', KEYS[1], '(' .. best, '+inf') + 1
        """;

    private const string SubmitRunScript = """
        local changed = redis.call('ZADD', KEYS[1], 'GT', 'CH', ARGV[2], ARGV[1])
        if changed == 1 then
            redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
            redis.call('HSET', KEYS[3], ARGV[1], ARGV[4])
        end
        redis.call('EXPIREAT', KEYS[1], ARGV[5])
        redis.call('EXPIREAT', KEYS[2], ARGV[5])
        redis.call('EXPIREAT', KEYS[3], ARGV[5])
        local best = redis.call('ZSCORE', KEYS[1], ARGV[1])
        return redis.call('ZCOUNT', KEYS[1], '(' .. best, '+inf') + 1
        """;

    private const string ClaimRunScript = """
        redis.call('HSETNX', KEYS[1], ARGV[1], ARGV[2])
        redis.call('EXPIREAT', KEYS[1], ARGV[3])
        return redis.call('HGET', KEYS[1], ARGV[1])
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly RedisKey _allTimeKey;
    private readonly int _keepDays;

    /// <param name="endpoint">host:port</param>
    /// <param name="keyPrefix">put before every key, so several services (or tests) can share one Redis</param>
    /// <param name="keepDays">days a day's keys live after the day ends</param>
    public RedisRankStore(string endpoint, string keyPrefix, int keepDays)
    {
        var config = ConfigurationOptions.Parse(endpoint);
        config.AbortOnConnectFail = true;
        config.ConnectTimeout = 5000;
        _redis = ConnectionMultiplexer.Connect(config);
        _db = _redis.GetDatabase();
        _prefix = keyPrefix;
        _allTimeKey = keyPrefix + "{all}";
        _keepDays = keepDays;
        this.endpoint = endpoint;
    }

    public string endpoint { get; }
    public string description => "redis";

    /// <summary>The all-time board's key.</summary>
    public RedisKey allTimeKey => _allTimeKey;
    private RedisKey DayKey(DateOnly day) => $"{_prefix}{{day:{day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}}}";
    private RedisKey DistanceKey(DateOnly day) => DayKey(day).Append(":distance");
    private RedisKey ReplayKey(DateOnly day) => DayKey(day).Append(":replay");
    private RedisKey ClaimKey(DateOnly day) => DayKey(day).Append(":claims");

    /// <summary>When a day's keys expire: the start of the day <see cref="_keepDays"/> days after it, UTC.</summary>
    public long ExpiresAt(DateOnly day) => new DateTimeOffset(day.AddDays(_keepDays + 1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeSeconds();

    public async Task<long> SubmitScore(string device, long score)
    {
        var result = await _db.ScriptEvaluateAsync(SubmitScoreScript, [allTimeKey], [device, score]).ConfigureAwait(false);
        return (long)result;
    }

    public async Task<long> SubmitRun(DateOnly day, string device, long score, double distance, byte[] replay)
    {
        var result = await _db.ScriptEvaluateAsync(SubmitRunScript, [DayKey(day), DistanceKey(day), ReplayKey(day)],
            [device, score, distance, replay, ExpiresAt(day)]).ConfigureAwait(false);
        return (long)result;
    }

    public async Task<string> ClaimRun(DateOnly day, string fingerprint, string device)
    {
        var owner = await _db.ScriptEvaluateAsync(ClaimRunScript, [ClaimKey(day)], [fingerprint, device, ExpiresAt(day)]).ConfigureAwait(false);
        return owner.ToString();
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

    public Task Ping() => _db.PingAsync();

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
