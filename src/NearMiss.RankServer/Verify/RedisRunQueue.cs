using System.Globalization;
using NearMiss.Platform;
using StackExchange.Redis;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// The queue shared by any number of API and worker processes through one Redis. A job is an entry of a stream
/// (its id, device and replay) read by the consumer group "workers", and a hash of its state beside it that
/// GET runs/{id} reads and that expires <see cref="RunJobAnswers.Kept"/> after its last change. Every key carries
/// the hash tag {jobs}, so they all live on one slot of a cluster and each step below is one script over them.
/// <list type="bullet">
/// <item>Enqueue: the state "queued" and the stream entry (XADD), together.</item>
/// <item>Claim: first an entry another worker took and left idle for <see cref="reclaimAfter"/> (XAUTOCLAIM: that
/// worker stopped or lost its connection), else a new one (XREADGROUP); the job's attempts are counted and it is
/// marked "playing". An entry past <see cref="maxAttempts"/> is moved aside here.</item>
/// <item>Ack: the result into the job's state, then XACK and XDEL (the replay goes with the entry), together;
/// the worker calls it only after the run is stored, so an ack never stands for a result that is not there.</item>
/// <item>Fail: below the attempts, the entry stays pending and is claimed again once idle; at them it is moved
/// to the dead stream with its reason and the job is refused.</item>
/// </list>
/// </summary>
public sealed class RedisRunQueue : IRunQueue
{
    public const string Group = "workers";
    /// <summary>Dead runs kept (about: the stream is trimmed approximately).</summary>
    private const int DeadKept = 10_000;

    private const string EnqueueScript = """
        redis.call('HSET', KEYS[2], 'state', ARGV[3], 'device', ARGV[2], 'attempts', 0)
        redis.call('EXPIRE', KEYS[2], ARGV[5])
        redis.call('XADD', KEYS[1], '*', 'id', ARGV[1], 'device', ARGV[2], 'replay', ARGV[4])
        return 1
        """;

    /// <summary>Counts the attempt and marks the job playing; answers the attempts and the last failure's reason.</summary>
    private const string ClaimScript = """
        local attempts = redis.call('HINCRBY', KEYS[1], 'attempts', 1)
        redis.call('HSET', KEYS[1], 'state', ARGV[1])
        redis.call('EXPIRE', KEYS[1], ARGV[2])
        local failure = redis.call('HGET', KEYS[1], 'failure')
        return { attempts, failure or '' }
        """;

    /// <summary>KEYS: stream, job. ARGV: entry, ttl, then field/value pairs of the result.</summary>
    private const string AckScript = """
        redis.call('DEL', KEYS[2])
        redis.call('HSET', KEYS[2], unpack(ARGV, 3))
        redis.call('EXPIRE', KEYS[2], ARGV[2])
        redis.call('XACK', KEYS[1], 'workers', ARGV[1])
        redis.call('XDEL', KEYS[1], ARGV[1])
        return 1
        """;

    /// <summary>KEYS: stream, job, dead. ARGV: entry, ttl, id, device, reason, attempts, replay, error, refused.</summary>
    private const string BuryScript = """
        redis.call('XADD', KEYS[3], 'MAXLEN', '~', ARGV[10], '*', 'id', ARGV[3], 'device', ARGV[4], 'reason', ARGV[5], 'attempts', ARGV[6], 'replay', ARGV[7])
        redis.call('DEL', KEYS[2])
        redis.call('HSET', KEYS[2], 'state', ARGV[9], 'device', ARGV[4], 'error', ARGV[8], 'attempts', ARGV[6])
        redis.call('EXPIRE', KEYS[2], ARGV[2])
        redis.call('XACK', KEYS[1], 'workers', ARGV[1])
        redis.call('XDEL', KEYS[1], ARGV[1])
        return 1
        """;

    private const string FailScript = """
        redis.call('HSET', KEYS[1], 'state', ARGV[1], 'failure', ARGV[2])
        redis.call('EXPIRE', KEYS[1], ARGV[3])
        return 1
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly TimeSpan _poll;
    private readonly long _keptSeconds = (long)RunJobAnswers.Kept.TotalSeconds;

    /// <param name="endpoint">host:port of the Redis the store uses</param>
    /// <param name="keyPrefix">the store's key prefix: the queue's keys sit under it</param>
    /// <param name="reclaimAfter">how long a taken entry stays idle before another worker takes it over: longer than a run's check may take</param>
    /// <param name="poll">how long a worker first waits before asking again when the stream had nothing for it (doubling up to <see cref="IdlePollMost"/>)</param>
    public RedisRunQueue(string endpoint, string keyPrefix, TimeSpan reclaimAfter, int maxAttempts = 3, TimeSpan? poll = null)
    {
        var config = ConfigurationOptions.Parse(endpoint);
        config.AbortOnConnectFail = false;
        config.ConnectTimeout = Stores.RedisRankStore.ConnectTimeoutMs;
        config.SyncTimeout = Stores.RedisRankStore.CallTimeoutMs;
        config.AsyncTimeout = Stores.RedisRankStore.CallTimeoutMs;
        config.BacklogPolicy = BacklogPolicy.FailFast;
        config.ReconnectRetryPolicy = new ExponentialRetry(250, 2000);
        _redis = ConnectionMultiplexer.Connect(config);
        _db = _redis.GetDatabase();
        _prefix = keyPrefix;
        _poll = poll ?? TimeSpan.FromMilliseconds(10);
        this.reclaimAfter = reclaimAfter;
        this.maxAttempts = maxAttempts;
        streamKey = keyPrefix + "{jobs}:stream";
        deadKey = keyPrefix + "{jobs}:dead";
    }

    public int maxAttempts { get; }
    public TimeSpan reclaimAfter { get; }
    public RedisKey streamKey { get; }
    public RedisKey deadKey { get; }
    public RedisKey JobKey(string id) => _prefix + "{jobs}:job:" + id;

    private bool _grouped;
    /// <summary>Where the next look for idle entries goes on from ("0-0": the start).</summary>
    private volatile string _scan = "0-0";
    /// <summary>Each worker's wait before its next look at an empty stream.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, TimeSpan> _idle = new(StringComparer.Ordinal);
    /// <summary>The longest wait between two looks at an empty stream: a run posted to an idle service waits at most this for a worker.</summary>
    public static readonly TimeSpan IdlePollMost = TimeSpan.FromMilliseconds(250);

    /// <summary>Makes the stream and its group once (a group already there is no fault: another process made it).</summary>
    private async Task EnsureGroup()
    {
        if (_grouped) return;
        try { await _db.StreamCreateConsumerGroupAsync(streamKey, Group, StreamPosition.Beginning, createStream: true).ConfigureAwait(false); }
        catch (RedisServerException e) when (e.Message.StartsWith("BUSYGROUP", StringComparison.Ordinal)) { }
        _grouped = true;
    }

    public async Task<bool> Enqueue(RunJob job)
    {
        await _db.ScriptEvaluateAsync(EnqueueScript, [streamKey, JobKey(job.id)],
            [job.id, job.device, RunJobStates.Queued, job.replay, _keptSeconds]).ConfigureAwait(false);
        return true;
    }

    public async Task<RunJobAnswer?> Answer(string id)
    {
        var fields = await _db.HashGetAllAsync(JobKey(id)).ConfigureAwait(false);
        if (fields.Length == 0) return null;
        string? state = null, device = null, day = null, error = null;
        long? score = null, rank = null;
        double? distance = null;
        foreach (var f in fields)
        {
            switch ((string?)f.Name)
            {
                case "state": state = f.Value; break;
                case "device": device = f.Value; break;
                case "day": day = f.Value; break;
                case "error": error = f.Value; break;
                case "score": score = (long)f.Value; break;
                case "rank": rank = (long)f.Value; break;
                case "distance": distance = (double)f.Value; break;
            }
        }
        if (state == null || device == null) return null;
        return new RunJobAnswer(id, state, device, day, score, distance, rank, error);
    }

    public async Task<ClaimedRun?> Claim(string worker, CancellationToken stop)
    {
        try { return await ClaimOne(worker, stop).ConfigureAwait(false); }
        catch (RedisServerException e) when (e.Message.StartsWith("NOGROUP", StringComparison.Ordinal))
        {
            // The server lost the group (restarted without its data): make it again on the next claim.
            _grouped = false;
            throw;
        }
    }

    private async Task<ClaimedRun?> ClaimOne(string worker, CancellationToken stop)
    {
        await EnsureGroup().ConfigureAwait(false);
        while (!stop.IsCancellationRequested)
        {
            var entry = await Next(worker).ConfigureAwait(false);
            if (entry is not { } e)
            {
                // Nothing for this worker: wait before asking again, longer the longer the stream stays empty.
                var idle = _idle.AddOrUpdate(worker, _poll, (_, was) => was * 2 < IdlePollMost ? was * 2 : IdlePollMost);
                try { await Task.Delay(idle, stop).ConfigureAwait(false); }
                catch (OperationCanceledException) { }
                return null;
            }
            _idle.TryRemove(worker, out _);
            var job = JobOf(e);
            if (job == null)
            {
                // An entry without its fields is no job: drop it rather than hand it out for ever.
                await _db.StreamAcknowledgeAsync(streamKey, Group, e.Id).ConfigureAwait(false);
                await _db.StreamDeleteAsync(streamKey, [e.Id]).ConfigureAwait(false);
                continue;
            }
            var counted = (RedisResult[])(await _db.ScriptEvaluateAsync(ClaimScript, [JobKey(job.id)],
                [RunJobStates.Playing, _keptSeconds]).ConfigureAwait(false))!;
            int attempt = (int)counted[0];
            var run = new ClaimedRun(job, e.Id!, attempt);
            if (attempt <= maxAttempts) return run;
            // Taken more often than it may fail: its workers stopped while checking it (or it stops them).
            string last = (string?)counted[1] is { Length: > 0 } failure ? failure : "its worker stopped before it was done";
            await Bury(run with { attempt = attempt - 1 }, last).ConfigureAwait(false);
        }
        return null;
    }

    /// <summary>An entry left idle by another worker, else a new one, else none.</summary>
    private async Task<StreamEntry?> Next(string worker)
    {
        // XAUTOCLAIM looks at a few pending entries per call: going on from where the last call stopped (back to
        // the start once it has gone through) reaches an idle entry behind many that are still being played.
        var from = _scan;
        var taken = await _db.StreamAutoClaimAsync(streamKey, Group, worker, (long)reclaimAfter.TotalMilliseconds, from, 1).ConfigureAwait(false);
        if (!taken.IsNull) _scan = taken.NextStartId.IsNullOrEmpty ? "0-0" : taken.NextStartId.ToString();
        if (!taken.IsNull && taken.ClaimedEntries is { Length: > 0 } claimed) return claimed[0];
        var read = await _db.StreamReadGroupAsync(streamKey, Group, worker, StreamPosition.NewMessages, 1).ConfigureAwait(false);
        return read.Length > 0 ? read[0] : null;
    }

    private static RunJob? JobOf(StreamEntry e)
    {
        var id = e["id"];
        var device = e["device"];
        var replay = e["replay"];
        if (id.IsNull || device.IsNull || replay.IsNull || !RunJob.IsId(id)) return null;
        return new RunJob(id!, device!, (byte[])replay!);
    }

    public async Task Ack(ClaimedRun run, RunJobAnswer result)
    {
        var values = new List<RedisValue> { run.entry, _keptSeconds, "state", result.state, "device", result.device, "attempts", run.attempt };
        if (result.day != null) values.AddRange(["day", result.day]);
        if (result.score is { } score) values.AddRange(["score", score]);
        if (result.distance is { } distance) values.AddRange(["distance", distance.ToString("R", CultureInfo.InvariantCulture)]);
        if (result.rank is { } rank) values.AddRange(["rank", rank]);
        if (result.error != null) values.AddRange(["error", result.error]);
        await _db.ScriptEvaluateAsync(AckScript, [streamKey, JobKey(run.job.id)], [.. values]).ConfigureAwait(false);
    }

    public async Task<bool> Fail(ClaimedRun run, string reason)
    {
        if (run.attempt >= maxAttempts)
        {
            await Bury(run, reason).ConfigureAwait(false);
            return true;
        }
        // The entry stays pending under this worker: it is claimed again (by any worker) once idle for reclaimAfter.
        await _db.ScriptEvaluateAsync(FailScript, [JobKey(run.job.id)], [RunJobStates.Queued, reason, _keptSeconds]).ConfigureAwait(false);
        return false;
    }

    /// <summary>Moves the run to the dead stream with its reason, refuses its job and drops its entry, together.</summary>
    private Task Bury(ClaimedRun run, string reason)
    {
        var refused = RunJobAnswers.GaveUp(run.job, run.attempt);
        return _db.ScriptEvaluateAsync(BuryScript, [streamKey, JobKey(run.job.id), deadKey],
            [run.entry, _keptSeconds, run.job.id, run.job.device, reason, run.attempt, run.job.replay, refused.error, RunJobStates.Refused, DeadKept]);
    }

    /// <summary>The entries taken by a worker and not yet acknowledged (for the tests and an operator's look).</summary>
    public async Task<long> Pending()
    {
        await EnsureGroup().ConfigureAwait(false);
        var info = await _db.StreamPendingAsync(streamKey, Group).ConfigureAwait(false);
        return info.PendingMessageCount;
    }

    /// <summary>The dead runs, oldest first: id, device, reason, attempts.</summary>
    public async Task<IReadOnlyList<DeadRun>> Dead()
    {
        var entries = await _db.StreamRangeAsync(deadKey).ConfigureAwait(false);
        return [.. entries.Select(e => new DeadRun(e["id"]!, e["device"]!, e["reason"]!, (int)e["attempts"]))];
    }

    public void Dispose() => _redis.Dispose();
}
