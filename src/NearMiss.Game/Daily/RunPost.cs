using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// One finished daily run on its way to the rank service, off the game's thread: the replay is packed and
/// posted; a service that plays it at once answers 200 with the run, one that checks it as a job answers 202
/// with the job (state "queued") and where to read it, which is then read again and again (first after
/// <see cref="Timing.firstPoll"/>, the wait doubling up to <see cref="Timing.maxPoll"/>) until it is verified
/// or refused. Post and polls together end within <see cref="Timing.limit"/>. The lines worth logging on the
/// way (posted, each new state) wait in a queue for the game's thread; the final answer is the task's.
/// <see cref="Stop"/> ends the polling at once (the post itself, once sent, is left to finish).
/// </summary>
public sealed class RunPost
{
    /// <summary>How often the job is read and how long the whole post may take, in seconds.</summary>
    public readonly record struct Timing(float firstPoll, float maxPoll, float limit);

    /// <summary>The verified run, or the reason there is none; the bytes sent; the job's id when there was one; stopped: the polling was ended before a final answer.</summary>
    public readonly record struct Outcome(VerifiedRun? run, string? error, int bytes, string? job = null, bool stopped = false);

    private readonly ConcurrentQueue<string> _lines = new();
    private readonly CancellationTokenSource _stop = new();
    private volatile string? _job, _state;

    private RunPost(int post) { this.post = post; }

    /// <summary>The post's number (the result strip waits for that one).</summary>
    public int post { get; }
    public Task<Outcome> task { get; private set; } = null!;
    /// <summary>Its answer was told (logged, and given to the strip).</summary>
    public bool told { get; set; }
    /// <summary>The job's id once the service answered with one, else none.</summary>
    public string? job => _job;
    /// <summary>The job's state as last read, else none.</summary>
    public string? state => _state;
    /// <summary>The polling was asked to end.</summary>
    public bool stopped => _stop.IsCancellationRequested;

    public static RunPost Start(int post, IHttpService http, string url, string baseUrl, Replay replay, string device, DateOnly day, Timing timing)
    {
        var p = new RunPost(post);
        p.task = Task.Run(() => p.Send(http, url, baseUrl, replay, device, day, timing));
        return p;
    }

    /// <summary>Ends the polling (no more requests about the job, no answer told but "stopped"); safe to call more than once.</summary>
    public void Stop()
    {
        if (!_stop.IsCancellationRequested) _stop.Cancel();
    }

    /// <summary>The next line to log from the way, if any (no allocation when there is none).</summary>
    public bool TryTakeLine(out string line) => _lines.TryDequeue(out line!);

    private async Task<Outcome> Send(IHttpService http, string url, string baseUrl, Replay replay, string device, DateOnly day, Timing timing)
    {
        var clock = Stopwatch.StartNew();
        byte[] bytes;
        try { bytes = replay.ToBytes(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException) { return new Outcome(null, "the replay could not be packed: " + e.Message, 0); }
        var answer = await http.Post(url, bytes, RankWire.ReplayMediaType).ConfigureAwait(false);
        if (answer.status != 202)
        {
            // Played at once (or refused): the run's own answer.
            var run = VerifiedRun.Read(answer, device, day, out var error);
            return new Outcome(run, error, bytes.Length);
        }
        var first = RunJob.Read(answer, null, device, day, out var bad);
        if (first is not RunJob job) return new Outcome(null, bad, bytes.Length);
        string id = job.id, shownId = SafeText.Escape(id);
        _job = id;
        _state = job.state;
        _lines.Enqueue($"daily run posted: job {shownId}, {job.state} ({bytes.Length} bytes sent)");
        if (job.final) return Final(job, bytes.Length);
        var jobUrl = DailyServiceUrls.Job(baseUrl, id, answer.location, out var refused);
        if (jobUrl == null) return new Outcome(null, refused, bytes.Length, id);

        var token = _stop.Token;
        float wait = timing.firstPoll;
        try
        {
            while (true)
            {
                // The next look would come after the limit: the service has taken too long.
                if (timing.limit - clock.Elapsed.TotalSeconds <= wait) return TimedOut(id, job.state, bytes.Length, timing);
                await Task.Delay(TimeSpan.FromSeconds(wait), token).ConfigureAwait(false);
                var left = TimeSpan.FromSeconds(Math.Max(0, timing.limit - clock.Elapsed.TotalSeconds));
                var get = http.Get(jobUrl);
                // A request that would end past the limit is not waited for (it ends on its own timeout, unread).
                if (await Task.WhenAny(get, Task.Delay(left, token)).ConfigureAwait(false) != get)
                {
                    token.ThrowIfCancellationRequested();
                    return TimedOut(id, job.state, bytes.Length, timing);
                }
                token.ThrowIfCancellationRequested();
                var read = RunJob.Read(get.Result, id, device, day, out var why);
                if (read is not RunJob now) return new Outcome(null, $"job {id}: {why}", bytes.Length, id);
                if (now.state != job.state)
                {
                    _state = now.state;
                    _lines.Enqueue($"daily run job {shownId}: {now.state}");
                }
                job = now;
                if (job.final) return Final(job, bytes.Length);
                wait = Math.Min(wait * 2, timing.maxPoll);
            }
        }
        catch (OperationCanceledException)
        {
            return new Outcome(null, null, bytes.Length, id, stopped: true);
        }
    }

    private static Outcome Final(RunJob job, int bytes) => job.run is VerifiedRun run
        ? new Outcome(run, null, bytes, job.id)
        : new Outcome(null, $"the rank service refused the run (job {job.id}): {job.refusal}", bytes, job.id);

    private static Outcome TimedOut(string id, string state, int bytes, Timing timing) =>
        new(null, string.Create(CultureInfo.InvariantCulture, $"the rank service had not verified the run within {timing.limit:0.#} s (job {id} was still {state})"), bytes, id);
}
