using System.Collections.Concurrent;
using System.Threading.Channels;
using NearMiss.Platform;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// The queue of the single-process SQLite deployment: a bounded channel in memory, the job states in a
/// <see cref="JobBook"/>. Jobs live in this process only: a restart loses the queued ones and every state (the
/// runs already stored stay stored). A failed attempt goes to the back of the queue; a job that fails
/// <see cref="maxAttempts"/> times is moved aside (kept in <see cref="dead"/>, the latest few) and refused.
/// </summary>
public sealed class ChannelRunQueue : IRunQueue
{
    /// <summary>Jobs waiting at most; a post beyond them is answered 503.</summary>
    public const int DefaultCapacity = 1000;
    private const int DeadKept = 100;

    private readonly Channel<ClaimedRun> _waiting;
    private readonly JobBook _book;
    private readonly ConcurrentQueue<DeadRun> _dead = new();

    public ChannelRunQueue(TimeProvider clock, int capacity = DefaultCapacity, int maxAttempts = 3, int statesKept = 10_000)
    {
        _waiting = Channel.CreateBounded<ClaimedRun>(new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.Wait });
        _book = new JobBook(statesKept, clock);
        this.maxAttempts = maxAttempts;
    }

    public int maxAttempts { get; }

    /// <summary>The latest runs moved aside, oldest first.</summary>
    public IReadOnlyList<DeadRun> dead => [.. _dead];

    public Task<bool> Enqueue(RunJob job)
    {
        if (!_waiting.Writer.TryWrite(new ClaimedRun(job, job.id, 0))) return Task.FromResult(false);
        _book.Add(RunJobAnswers.Queued(job));
        return Task.FromResult(true);
    }

    public Task<RunJobAnswer?> Answer(string id) => Task.FromResult(_book.Get(id));

    public async Task<ClaimedRun?> Claim(string worker, CancellationToken stop)
    {
        ClaimedRun waiting;
        try { waiting = await _waiting.Reader.ReadAsync(stop).ConfigureAwait(false); }
        catch (OperationCanceledException) { return null; }
        catch (ChannelClosedException) { return null; }
        _book.Set(RunJobAnswers.Queued(waiting.job) with { state = RunJobStates.Playing });
        return waiting with { attempt = waiting.attempt + 1 };
    }

    public Task Ack(ClaimedRun run, RunJobAnswer result)
    {
        _book.Set(result);
        return Task.CompletedTask;
    }

    public Task<bool> Fail(ClaimedRun run, string reason)
    {
        if (run.attempt < maxAttempts && _waiting.Writer.TryWrite(run))
        {
            _book.Set(RunJobAnswers.Queued(run.job));
            return Task.FromResult(false);
        }
        _dead.Enqueue(new DeadRun(run.job.id, run.job.device, reason, run.attempt));
        while (_dead.Count > DeadKept) _dead.TryDequeue(out _);
        _book.Set(RunJobAnswers.GaveUp(run.job, run.attempt));
        return Task.FromResult(true);
    }

    public void Dispose() => _waiting.Writer.TryComplete();
}
