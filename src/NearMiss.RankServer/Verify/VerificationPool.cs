namespace NearMiss.RankServer.Verify;

/// <summary>What became of a run sent to the pool.</summary>
public enum PoolOutcome { Done, Busy, TimedOut }

/// <summary>
/// Runs verifications on at most <c>workers</c> threads at once, each within a time limit. Runs beyond the
/// workers wait their turn, up to five runs in all per worker; past that a run is turned away as busy, so a
/// flood cannot pile up unbounded work. A run over its time limit is answered as timed out at once; its worker
/// is told to stop and its slot comes free when it has.
/// </summary>
public sealed class VerificationPool
{
    private readonly IRunVerifier _verifier;
    private readonly SemaphoreSlim _slots;
    private readonly int _maxWaiting;
    private readonly TimeSpan _timeLimit;
    private int _inside;

    public VerificationPool(IRunVerifier verifier, int workers, TimeSpan timeLimit)
    {
        _verifier = verifier;
        this.workers = Math.Max(1, workers);
        _slots = new SemaphoreSlim(this.workers, this.workers);
        _maxWaiting = this.workers * 5;
        _timeLimit = timeLimit;
    }

    public int workers { get; }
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
            var stop = CancellationTokenSource.CreateLinkedTokenSource(aborted);
            stop.CancelAfter(_timeLimit);
            var work = Task.Factory.StartNew(() => _verifier.Verify(replay, stop.Token), stop.Token,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // The slot is given back when the work has really ended, however the wait below ends.
            slotTaken = false;
            _ = work.ContinueWith(_ => { stop.Dispose(); _slots.Release(); }, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            try
            {
                var verdict = await work.WaitAsync(_timeLimit, aborted).ConfigureAwait(false);
                return (PoolOutcome.Done, verdict);
            }
            catch (TimeoutException) { return (PoolOutcome.TimedOut, default); }
            catch (OperationCanceledException) when (!aborted.IsCancellationRequested) { return (PoolOutcome.TimedOut, default); }
        }
        finally
        {
            if (slotTaken) _slots.Release();
            Interlocked.Decrement(ref _inside);
        }
    }
}
