using NearMiss.Platform;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// The posted runs waiting for a worker, and every job's state for GET runs/{id}. The API side enqueues and reads
/// states; the worker side claims a job, plays it, and then either acknowledges it with its result (verified or
/// refused: a refusal is a result) or reports a failure (the checker crashed, the store could not be reached).
/// A job is acknowledged only after its result is stored, so a worker that stops between the two leaves the job to
/// be claimed again. A job that fails <see cref="maxAttempts"/> times is moved aside as a dead run, its job refused.
/// </summary>
public interface IRunQueue : IDisposable
{
    /// <summary>Queues the run, its state "queued"; false when the queue is full (the caller answers 503).</summary>
    Task<bool> Enqueue(RunJob job);

    /// <summary>The job's state as GET runs/{id} answers it, or null when no such job is known (or kept).</summary>
    Task<RunJobAnswer?> Answer(string id);

    /// <summary>
    /// The next job for <paramref name="worker"/>, marked "playing", or null when none came within a short wait
    /// (the caller asks again). A job that has already failed too often is moved aside here instead of handed out.
    /// </summary>
    Task<ClaimedRun?> Claim(string worker, CancellationToken stop);

    /// <summary>Stores the job's result, then acknowledges it: it is never handed out again.</summary>
    Task Ack(ClaimedRun run, RunJobAnswer result);

    /// <summary>
    /// The attempt failed for <paramref name="reason"/> (logged, never shown to the sender). Below
    /// <see cref="maxAttempts"/> the job is tried again; at it, the job is moved aside with the reason and
    /// refused. Answers whether it was moved aside.
    /// </summary>
    Task<bool> Fail(ClaimedRun run, string reason);

    /// <summary>How many failed attempts move a job aside.</summary>
    int maxAttempts { get; }
}
