/*
 * Drives the run queue against a shared Redis server, with reclaim limits mostly short enough for
 * a takeover to happen within a test. Store and Queue build their objects on one key prefix per
 * test, so two queue objects act as two processes on the same stream. Store has to be called
 * first, since it is what skips the test when there is no server. Finish then steps a worker by
 * hand until a job ends, while the last test runs a hosted worker beside the api. What passes
 * through Owned is disposed with the test class.
 */
using System.Text;
using NearMiss.Platform;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;
using Microsoft.Extensions.Logging.Abstractions;

namespace NearMiss.RankServer.Tests.Verify;

/// <summary>
/// The Redis run queue under the faults it is there for, on the fixture's real redis-server: a worker that stops
/// after taking a run (before playing it, or after playing it and before storing it) leaves the run pending, and
/// another worker takes it over once it has been idle long enough and finishes it; a run whose check keeps failing
/// is moved to the dead runs with its reason and its job refused.
/// </summary>
public sealed class RunQueueTests(RedisServer server) : IClassFixture<RedisServer>, IDisposable
{
    private static readonly DateOnly Today = TestService.Today;
    private readonly List<IDisposable> _owned = [];
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own prefix and finds
    /// no keys left by another case on the shared server.
    /// </summary>
    private readonly string _prefix = $"test-{Guid.NewGuid():N}:";
    private readonly ManualClock _clock = new(new DateTimeOffset(Today.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero));

    private T Owned<T>(T thing) where T : IDisposable
    {
        _owned.Add(thing);
        return thing;
    }

    private RedisRankStore Store()
    {
        Skip.If(server.unavailable != null, server.unavailable);
        return Owned(new RedisRankStore(server.endpoint, _prefix, 30));
    }

    /// <summary>
    /// The short poll keeps a claim on an empty queue from holding up the loops below; reclaimAfter
    /// is how long a taken run must sit idle before this queue may take it over.
    /// </summary>
    private RedisRunQueue Queue(TimeSpan reclaimAfter) => Owned(new RedisRunQueue(server.endpoint, _prefix, reclaimAfter, poll: TimeSpan.FromMilliseconds(5)));

    /// <summary>
    /// One worker over a pool of one, so a step plays a single run. The consumer name is not fixed
    /// here but given to each Once call.
    /// </summary>
    private RunWorker Worker(RedisRunQueue queue, IRankStore store, IRunVerifier verifier)
    {
        var options = TestService.Unlimited with { workers = 1 };
        var pool = new VerificationPool(verifier, 1, TimeSpan.FromSeconds(10), _clock);
        return new RunWorker(queue, new RunPlayer(pool, store, options, _clock), NullLogger<RunWorker>.Instance, "test");
    }

    /// <summary>Runs the worker's single steps until the job ends (verified or refused), at most 200 of them.</summary>
    private static async Task<RunJobAnswer> Finish(RunWorker worker, string consumer, IRunQueue queue, string id)
    {
        // Each round takes a step before reading the answer, so even a job that has already ended
        // costs one step. The pauses alone add up to about 2 s, well over the reclaim limits of 20
        // and 100 ms used with it.
        for (int step = 0; step < 200; step++)
        {
            await worker.Once(consumer, CancellationToken.None);
            var now = await queue.Answer(id);
            // A missing answer matches neither state, so the loop goes on and a returned answer is
            // not null.
            if (now?.state is RunJobStates.Verified or RunJobStates.Refused) return now;
            await Task.Delay(10);
        }
        throw new TimeoutException($"the job is still {(await queue.Answer(id))?.state}");
    }

    public enum StopsAt { afterTaking, beforeStoring }

    [SkippableTheory]
    [InlineData(StopsAt.afterTaking)]
    [InlineData(StopsAt.beforeStoring)]
    public async Task A_run_whose_worker_stopped_stays_pending_and_another_worker_finishes_it(StopsAt stop)
    {
        var store = Store();
        var job = new RunJob(RunJob.NewId(), "dev-a", FakeVerifier.Replay("dev-a", Today, 777, 12.5));
        var first = Queue(TimeSpan.FromMilliseconds(100));
        Assert.True(await first.Enqueue(job));
        Assert.Equal(RunJobStates.Queued, (await first.Answer(job.id))!.state);

        // Claiming and then doing nothing more stands for a worker that died before playback; the
        // claim alone must already move the job to Playing.
        if (stop == StopsAt.afterTaking) Assert.NotNull(await first.Claim("first", CancellationToken.None));
        else
        {
            // The run plays through; storing it never returns, as in a worker killed at that moment.
            var hung = new HangingStore(store);
            // The task is dropped on purpose: it cannot complete, because SubmitRun never does.
            // Awaiting it would hang the test.
            _ = Worker(first, hung, new FakeVerifier()).Once("first", CancellationToken.None);
            Assert.True(hung.reached.Wait(TimeSpan.FromSeconds(30)), "the worker never got to storing the run");
        }
        Assert.Equal(RunJobStates.Playing, (await first.Answer(job.id))!.state);
        Assert.Equal(1, await first.Pending());
        Assert.Empty(await store.Top(Today, 10));

        // A worker that waits longer than the run has been idle leaves it to its first worker.
        var patient = Queue(TimeSpan.FromHours(1));
        Assert.Null(await patient.Claim("patient", CancellationToken.None));

        // The run may not yet have been idle for 100 ms when this worker starts; Finish keeps
        // stepping until it has.
        var second = Queue(TimeSpan.FromMilliseconds(100));
        var done = await Finish(Worker(second, store, new FakeVerifier()), "second", second, job.id);
        // The whole answer is compared, and its day is a literal that has to change together with
        // TestService.Today.
        Assert.Equal(new RunJobAnswer(job.id, RunJobStates.Verified, "dev-a", "2026-12-24", 777, 12.5, 1), done);
        Assert.Equal(0, await second.Pending());
        Assert.Equal(777, Assert.Single(await store.Top(Today, 10)).score);
    }

    [SkippableFact]
    public async Task A_run_left_idle_behind_many_still_being_played_is_found_and_taken_over()
    {
        // Called only for its skip check; the store itself is not used.
        Store();
        // The one-byte replays are never checked, as this test claims runs but plays none.
        var jobs = Enumerable.Range(0, 13).Select(_ => new RunJob(RunJob.NewId(), "dev-a", [1])).ToList();
        var first = Queue(TimeSpan.FromHours(1));
        foreach (var job in jobs) await first.Enqueue(job);
        // Checks that runs are claimed in the order they were queued, which makes jobs[12] the
        // newest entry and the one left idle below.
        for (int i = 0; i < jobs.Count; i++) Assert.Equal(jobs[i].id, (await first.Claim("first", CancellationToken.None))!.job.id);
        await Task.Delay(2000);
        // The first twelve are still being played by a live worker (their idle time starts again); the last is left.
        // The margins are wide (idle 2 s against a limit of 1 s) so a busy machine does not age the twelve past it.
        var db = StackExchange.Redis.ConnectionMultiplexer.Connect(server.endpoint);
        Owned(db);
        // Redis lists pending entries in id order, so taking the first twelve of thirteen leaves
        // out the last one queued.
        var pending = await db.GetDatabase().StreamPendingMessagesAsync(first.streamKey, RedisRunQueue.Group, 13, "first");
        // A minimum idle time of 0 claims the entries at once, and claiming restarts their idle
        // time. The thirteenth keeps its 2 s and is the only one past the 1 s limit.
        await db.GetDatabase().StreamClaimAsync(first.streamKey, RedisRunQueue.Group, "busy", 0, [.. pending.Take(12).Select(p => p.MessageId)]);

        var second = Queue(TimeSpan.FromMilliseconds(1000));
        ClaimedRun? taken = null;
        for (int tries = 0; tries < 5 && taken == null; tries++) taken = await second.Claim("second", CancellationToken.None);
        Assert.Equal(jobs[^1].id, taken?.job.id);
        // The first claim was attempt 1 and the takeover is attempt 2.
        Assert.Equal(2, taken!.attempt);
    }

    [SkippableFact]
    public async Task A_run_whose_check_keeps_failing_is_moved_to_the_dead_runs_with_its_reason_and_refused()
    {
        var store = Store();
        var queue = Queue(TimeSpan.FromMilliseconds(20));
        var verifier = new FakeVerifier();
        var worker = Worker(queue, store, verifier);
        // FakeVerifier throws on this payload, with the text after "throw:" as the message that
        // must reach the dead run's reason.
        var job = new RunJob(RunJob.NewId(), "dev-a", Encoding.UTF8.GetBytes("throw:the car left the road"));
        var good = new RunJob(RunJob.NewId(), "dev-b", FakeVerifier.Replay("dev-b", Today, 5, 1));
        await queue.Enqueue(job);
        await queue.Enqueue(good);

        var refused = await Finish(worker, "w", queue, job.id);
        Assert.Equal(RunJobAnswers.GaveUp(job, 3), refused);
        // The expected answer above comes from the GaveUp helper, so the literal here pins the
        // wording the device gets.
        Assert.Equal("not a usable replay: checking it failed 3 times", refused.error);
        var dead = Assert.Single(await queue.Dead());
        Assert.Equal((job.id, "dev-a", 3), (dead.id, dead.device, dead.attempts));
        Assert.Equal("InvalidOperationException: the car left the road", dead.reason);

        // The other run is not held up by it, and nothing is left pending.
        Assert.Equal(RunJobStates.Verified, (await Finish(worker, "w", queue, good.id)).state);
        Assert.Equal(0, await queue.Pending());
        // Three failed checks of the bad run and one of the good run; a retry after giving up
        // would raise the count.
        Assert.Equal(3 + 1, verifier.calls);
    }

    [SkippableFact]
    public async Task A_run_that_stops_every_worker_that_takes_it_is_moved_aside_without_a_fourth_playback()
    {
        Store();
        var queue = Queue(TimeSpan.FromMilliseconds(20));
        var job = new RunJob(RunJob.NewId(), "dev-a", FakeVerifier.Replay("dev-a", Today, 5, 1));
        await queue.Enqueue(job);
        // No worker is built: each round claims the run under a new name and abandons it. The
        // checks after the loop name w4 and 3 attempts, so they hold only while maxAttempts is 3.
        for (int taken = 1; taken <= queue.maxAttempts; taken++)
        {
            ClaimedRun? run = null;
            for (int i = 0; i < 100 && run == null; i++) run = await queue.Claim($"w{taken}", CancellationToken.None);
            Assert.Equal(taken, run!.attempt);
            // Twice the 20 ms reclaim limit, so the next claim finds the run idle long enough.
            await Task.Delay(40);
        }
        // This claim hands out nothing, yet it is the one that moves the run to the dead runs and
        // refuses its job.
        Assert.Null(await queue.Claim("w4", CancellationToken.None));
        Assert.Equal(RunJobAnswers.GaveUp(job, 3), await queue.Answer(job.id));
        Assert.Equal("its worker stopped before it was done", Assert.Single(await queue.Dead()).reason);
        Assert.Equal(0, await queue.Pending());
    }

    [SkippableFact]
    public async Task The_api_role_queues_and_never_plays_and_a_worker_process_against_the_same_redis_finishes_the_run()
    {
        var verifier = new FakeVerifier();
        var options = TestService.Unlimited with { role = RankRole.Api, store = "redis://" + server.endpoint };
        await using var api = new TestService(Store(), options, verifier);
        using var content = new ByteArrayContent(FakeVerifier.Replay("dev-a", Today, 321, 9));
        using var posted = await api.client.PostAsync("/runs?device=dev-a", content);
        Assert.Equal(202, (int)posted.StatusCode);
        var job = "/" + posted.Headers.Location!.OriginalString;
        // Gives an api that wrongly played runs the time to do so; checked at once, the job could
        // still be queued by chance.
        await Task.Delay(300);
        Assert.Contains("\"state\":\"queued\"", (await api.Get(job)).body);
        Assert.Equal(0, verifier.calls);
        // The rank path answers while the run waits.
        Assert.Equal(200, (await api.Get("/rank.html?device=dev-a&score=1")).status);

        // Shares the api's verifier, clock and key prefix, so it sees the queued run and
        // verifier.calls counts playbacks in both roles.
        using var worker = WorkerHost.Build(options with { role = RankRole.Worker, workers = 1 }, Store(), verifier, api.clock);
        await worker.StartAsync();
        try
        {
            var (status, body) = await api.PostAndWait("/runs?device=dev-b", FakeVerifier.Replay("dev-b", Today, 100, 9));
            Assert.Contains("\"state\":\"verified\"", body);
            var first = "";
            // The wait above was for dev-b's job only, so dev-a's is polled separately, for about
            // 10 s at least before the score check fails on the last body.
            for (int i = 0; i < 1000 && !first.Contains("verified"); i++, await Task.Delay(10)) first = (await api.Get(job)).body;
            Assert.Contains("\"score\":321", first);
            Assert.Equal(2, verifier.calls);
        }
        finally { await worker.StopAsync(); }
    }

    /// <summary>A store whose run submissions never return (the worker is gone); everything else goes through.</summary>
    private sealed class HangingStore(IRankStore inner) : IRankStore
    {
        public readonly ManualResetEventSlim reached = new();
        public Task<long> SubmitRun(DateOnly day, string device, long score, double distance, byte[] replay)
        {
            reached.Set();
            // Nothing holds the source to complete it, so the caller stays suspended without
            // blocking a thread.
            return new TaskCompletionSource<long>().Task;
        }
        public Task<long> SubmitScore(string device, long score) => inner.SubmitScore(device, score);
        public Task<string> ClaimRun(DateOnly day, string fingerprint, string device) => inner.ClaimRun(day, fingerprint, device);
        public Task<string?> RunOwner(DateOnly day, string fingerprint) => inner.RunOwner(day, fingerprint);
        public Task<IReadOnlyList<BoardEntry>> Top(DateOnly day, int n) => inner.Top(day, n);
        public Task<IReadOnlyList<BoardEntry>> Around(DateOnly day, string device, int n) => inner.Around(day, device, n);
        public Task<byte[]?> Ghost(DateOnly day) => inner.Ghost(day);
        public Task Prune(DateOnly oldestKept) => inner.Prune(oldestKept);
        public string description => inner.description;
        public Task<Microsoft.Extensions.Diagnostics.HealthChecks.HealthCheckResult> CheckHealthAsync(
            Microsoft.Extensions.Diagnostics.HealthChecks.HealthCheckContext context, CancellationToken cancellationToken = default) =>
            inner.CheckHealthAsync(context, cancellationToken);
        /// <summary>
        /// Leaves the inner store open, because the test owns it and goes on to use it for the
        /// second worker.
        /// </summary>
        public void Dispose() { }
    }

    public void Dispose()
    {
        foreach (var thing in _owned) thing.Dispose();
    }
}
