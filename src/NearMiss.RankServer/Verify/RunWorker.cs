using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// Plays the queued runs: one loop per worker of the pool (one per core at most), each claiming one job,
/// playing it, storing what it earned and only then acknowledging it. A fault of the checker or of the store is a
/// failed attempt, reported to the queue (which tries the job again or moves it aside); a refusal is a result
/// like a verified run. After a failed attempt the loop waits a moment, so a store that is down is not hammered
/// and a short outage does not use up a job's attempts at once.
/// </summary>
public sealed class RunWorker(IRunQueue queue, RunPlayer player, ILogger<RunWorker> log, string? name = null) : BackgroundService
{
    /// <summary>How long a loop waits after a failed attempt.</summary>
    public TimeSpan backoff { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>This process's consumer name: the host and process, so an operator can tell whose entries are pending.</summary>
    public string name { get; } = name ?? $"{Environment.MachineName}-{Environment.ProcessId}";

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        int loops = player.pool.workers;
        var all = new Task[loops];
        for (int i = 0; i < loops; i++)
        {
            var consumer = loops == 1 ? name : $"{name}-{i}";
            all[i] = Task.Run(() => Loop(consumer, stoppingToken), CancellationToken.None);
        }
        return Task.WhenAll(all);
    }

    private async Task Loop(string consumer, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (!await Once(consumer, stop).ConfigureAwait(false))
                    await Task.Delay(backoff, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e) when (StoreFailure.Is(e))
            {
                // The queue itself cannot be reached: its entries wait in Redis for this or another worker.
                log.QueueUnreachable(FirstLine(e.Message));
                try { await Task.Delay(backoff, stop).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    /// <summary>Claims and plays one job; false when an attempt failed (the caller waits before the next).</summary>
    public async Task<bool> Once(string consumer, CancellationToken stop)
    {
        var run = await queue.Claim(consumer, stop).ConfigureAwait(false);
        if (run == null) return true;
        PlayResult result;
        try { result = await player.Play(run.job, stop).ConfigureAwait(false); }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopping: the job stays taken and unacknowledged, and another worker takes it once it is idle.
            throw;
        }
        catch (Exception e) when (StoreFailure.Is(e)) { result = new PlayResult(null, "the store could not be reached: " + FirstLine(e.Message)); }
        if (result.answer is { } answer)
        {
            await queue.Ack(run, answer).ConfigureAwait(false);
            return true;
        }
        var reason = result.fault ?? "the run could not be checked";
        bool buried = await queue.Fail(run, reason).ConfigureAwait(false);
        if (buried) log.RunBuried(run.job.id, run.attempt, reason);
        else log.RunRetried(run.job.id, run.attempt, reason);
        return false;
    }

    private static string FirstLine(string text) => text.IndexOfAny(['\r', '\n']) is var end and >= 0 ? text[..end] : text;
}
