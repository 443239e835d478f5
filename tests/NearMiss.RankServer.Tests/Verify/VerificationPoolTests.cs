using Microsoft.Extensions.Time.Testing;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests.Verify;

/// <summary>The worker pool: bounded work, a time limit, and runs turned away once it is full.</summary>
public sealed class VerificationPoolTests
{
    /// <summary>Holds every run until released, counting the ones being checked at once.</summary>
    private sealed class GatedVerifier : IRunVerifier
    {
        public readonly ManualResetEventSlim gate = new(false);
        public int running, mostAtOnce;

        public RunVerdict Verify(byte[] replay, CancellationToken cancel)
        {
            int now = Interlocked.Increment(ref running);
            lock (this) mostAtOnce = Math.Max(mostAtOnce, now);
            try { gate.Wait(cancel); }
            finally { Interlocked.Decrement(ref running); }
            return RunVerdict.Accept(new VerifiedRun("d", TestService.Today, replay.Length, 0, 1));
        }
    }

    [Fact]
    public async Task Runs_past_five_per_worker_are_busy_and_at_most_the_workers_run_at_once()
    {
        var verifier = new GatedVerifier();
        var pool = new VerificationPool(verifier, workers: 2, TimeSpan.FromSeconds(30), TimeProvider.System);
        var taken = Enumerable.Range(1, 10).Select(i => pool.Verify(new byte[i], CancellationToken.None)).ToList();
        SpinWait.SpinUntil(() => pool.taken == 10 && verifier.running == 2, TimeSpan.FromSeconds(10));
        var (outcome, _) = await pool.Verify([1], CancellationToken.None);
        Assert.Equal(PoolOutcome.Busy, outcome);

        verifier.gate.Set();
        var done = await Task.WhenAll(taken);
        Assert.All(done, d => Assert.Equal(PoolOutcome.Done, d.outcome));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i), done.Select(d => d.verdict.run!.score));
        Assert.Equal(2, verifier.mostAtOnce);
        Assert.Equal(0, pool.taken);
    }

    [Fact]
    public async Task The_time_limit_runs_on_the_injected_clock_and_its_worker_is_told_to_stop()
    {
        var verifier = new GatedVerifier();
        var clock = new FakeTimeProvider();
        var pool = new VerificationPool(verifier, workers: 1, TimeSpan.FromMilliseconds(100), clock);
        var run = pool.Verify([1], CancellationToken.None);
        Assert.True(SpinWait.SpinUntil(() => verifier.running == 1, TimeSpan.FromSeconds(10)));
        // Past the limit on the wall clock, just short of it on the pool's: the run is still being checked.
        clock.Advance(TimeSpan.FromMilliseconds(99));
        await Task.Delay(300);
        Assert.False(run.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(PoolOutcome.TimedOut, (await run.WaitAsync(TimeSpan.FromSeconds(10))).outcome);
        // The worker was cancelled, so its slot comes free for the next run without the gate opening.
        Assert.True(SpinWait.SpinUntil(() => verifier.running == 0, TimeSpan.FromSeconds(10)));
        verifier.gate.Set();
        Assert.Equal(PoolOutcome.Done, (await pool.Verify([1, 2], CancellationToken.None)).outcome);
    }

    [Fact]
    public async Task A_run_over_the_time_limit_times_out_and_its_worker_comes_free()
    {
        var verifier = new GatedVerifier();
        var pool = new VerificationPool(verifier, workers: 1, TimeSpan.FromMilliseconds(200), TimeProvider.System);
        Assert.Equal(PoolOutcome.TimedOut, (await pool.Verify([1], CancellationToken.None)).outcome);
        verifier.gate.Set();
        Assert.Equal(PoolOutcome.Done, (await pool.Verify([1, 2], CancellationToken.None)).outcome);
    }
}
