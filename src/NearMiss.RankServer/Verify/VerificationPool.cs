using NearMiss.RankServer.Hosting;

namespace NearMiss.RankServer.Verify;

/// <summary>What became of a run sent to the pool. Faulted: the verifier threw (a fault of the game's code, the reason says which).</summary>
public enum PoolOutcome { Done, Busy, TimedOut, Faulted }

/// <summary>
/// Runs verifications on at most <c>workers</c> threads at once, each within a time limit measured on the
/// injected clock. Runs beyond the workers wait their turn, up to five runs in all per worker; past that a run is
/// turned away as busy, so a flood cannot pile up unbounded work. A run over its time limit is answered as timed
/// out at once; its worker is told to stop and its slot comes free when it has. A verifier that throws is a fault of
/// the game's code, never of the sender: the fault is logged as one line and answered as <see cref="PoolOutcome.Faulted"/>
/// with the fault's type and message as the verdict's reason (for the log and the dead runs, never for the sender),
/// so the run's job can be tried again rather than refused for a fault of ours.
/// </summary>
public sealed class VerificationPool
{
    private readonly IRunVerifier _verifier;
    private readonly SemaphoreSlim _slots;
    private readonly int _maxWaiting;
    private readonly TimeSpan _timeLimit;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private int _inside;

    /// <param name="timeLimit">the longest one run's check may take, from the moment a worker starts it</param>
    /// <param name="clock">the time the limit is measured in</param>
    /// <param name="log">where a verifier's faults go</param>
    public VerificationPool(IRunVerifier verifier, int workers, TimeSpan timeLimit, TimeProvider clock, ILogger? log = null)
    {
        _log = log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        _verifier = verifier;
        this.workers = Math.Max(1, workers);
        _slots = new SemaphoreSlim(this.workers, this.workers);
        _maxWaiting = this.workers * 5;
        _timeLimit = timeLimit;
        _clock = clock;
    }

    /// <summary>
    /// The service's pool: the workers <c>--workers</c> asks for, held to what the verifier can run at once, and
    /// <c>--verify-seconds</c> for each run, on the service's clock.
    /// </summary>
    public static VerificationPool Of(IServiceProvider services)
    {
        var verifier = services.GetRequiredService<IRunVerifier>();
        var options = services.GetRequiredService<RankOptions>();
        return new VerificationPool(verifier, Math.Min(options.workers, verifier.parallelism),
            TimeSpan.FromSeconds(options.verifySeconds), services.GetRequiredService<TimeProvider>(),
            services.GetRequiredService<ILogger<VerificationPool>>());
    }

    public int workers { get; }
    /// <summary>The verifier the pool runs.</summary>
    public IRunVerifier verifier => _verifier;
    /// <summary>Runs taken in: being checked or waiting for a worker.</summary>
    public int taken => Volatile.Read(ref _inside);

    public async Task<(PoolOutcome outcome, RunVerdict verdict)> Verify(byte[] replay, CancellationToken aborted)
    {
        if (Interlocked.Increment(ref _inside) > _maxWaiting)
        {
            Interlocked.Decrement(ref _inside);
            return (PoolOutcome.Busy, default);
        }
        bool slotTaken = false;
        try
        {
            await _slots.WaitAsync(aborted).ConfigureAwait(false);
            slotTaken = true;
            // One token stops the work and ends the wait for it: the time limit (on the clock) or the client gone.
            var limit = new CancellationTokenSource(_timeLimit, _clock);
            var stop = CancellationTokenSource.CreateLinkedTokenSource(aborted, limit.Token);
            var stopped = stop.Token;
            var work = Task.Factory.StartNew(() => _verifier.Verify(replay, stopped), stopped,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // The slot is given back (and the sources let go) when the work has really ended, however the wait below ends.
            slotTaken = false;
            _ = work.ContinueWith(_ =>
            {
                stop.Dispose();
                limit.Dispose();
                _slots.Release();
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            try
            {
                var verdict = await work.WaitAsync(stopped).ConfigureAwait(false);
                return (PoolOutcome.Done, verdict);
            }
            catch (OperationCanceledException) when (!aborted.IsCancellationRequested) { return (PoolOutcome.TimedOut, default); }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _log.CheckFault(e.GetType().Name, e.Message);
                return (PoolOutcome.Faulted, RunVerdict.Reject(e.GetType().Name + ": " + e.Message));
            }
        }
        finally
        {
            if (slotTaken) _slots.Release();
            Interlocked.Decrement(ref _inside);
        }
    }
}
