using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using NearMiss.Platform;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// The scaled day's players: device k posts pool run k at its arrival time (POST runs?device=…), then follows
/// its job (runs/{id}) as the game would, first after 100 ms, each wait half as long again up to 1 s, until the
/// job is verified or refused. Each device's latency runs from its post to the poll that saw the result (so it
/// carries up to one poll's wait). A post refused at once, or a poll answered with an error, ends the device
/// with that status as its reason; so does a job not ended within <see cref="GiveUp"/>.
/// </summary>
public sealed partial class DayDevices(HttpClient client, IReadOnlyList<PooledRun> runs)
{
    public static readonly TimeSpan FirstPoll = TimeSpan.FromMilliseconds(100), LongestPoll = TimeSpan.FromSeconds(1);
    /// <summary>A device stops following a job that has not ended this long after its post (a lost job must not hang the day).</summary>
    public static readonly TimeSpan GiveUp = TimeSpan.FromMinutes(15);

    private readonly long[] _latency = new long[runs.Count];
    private readonly long?[] _score = new long?[runs.Count];
    private readonly ConcurrentDictionary<string, int> _refused = new();
    private long _requests;
    private int _inFlight, _mostInFlight;

    public static string Device(int k) => "scaled-day-" + k.ToString("D7", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Requests sent to the API so far.</summary>
    public long requests => Interlocked.Read(ref _requests);
    /// <summary>Most devices waiting for their result at once.</summary>
    public int mostInFlight => Volatile.Read(ref _mostInFlight);
    public IReadOnlyDictionary<string, int> refused => _refused;

    /// <summary>The score the service verified for device k's run, or null when it was refused or never finished.</summary>
    public long? Score(int k) => _score[k];

    public IEnumerable<double> VerifiedLatenciesMs() =>
        Enumerable.Range(0, _score.Length).Where(k => _score[k] != null).Select(k => _latency[k] * 1000.0 / Stopwatch.Frequency);

    /// <summary>Posts every run at its time (seconds from now) and waits for every job's end.</summary>
    public async Task Run(double[] times)
    {
        var tasks = new List<Task>(times.Length);
        var start = Stopwatch.GetTimestamp();
        for (int k = 0; k < times.Length; k++)
        {
            var wait = TimeSpan.FromSeconds(times[k]) - Stopwatch.GetElapsedTime(start);
            if (wait > TimeSpan.FromMilliseconds(1)) await Task.Delay(wait).ConfigureAwait(false);
            int device = k;
            tasks.Add(Task.Run(() => Play(device)));
        }
        await Task.WhenAll(tasks).ConfigureAwait(false);
    }

    private async Task Play(int k)
    {
        int now = Interlocked.Increment(ref _inFlight);
        for (int most; now > (most = Volatile.Read(ref _mostInFlight));)
            if (Interlocked.CompareExchange(ref _mostInFlight, now, most) == most) break;
        try { await Follow(k).ConfigureAwait(false); }
        catch (Exception e) when (e is HttpRequestException or IOException or JsonException or TaskCanceledException)
        {
            Refuse("client: " + e.GetType().Name);
        }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    private async Task Follow(int k)
    {
        long t0 = Stopwatch.GetTimestamp();
        using var content = new ByteArrayContent(runs[k].bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(RankWire.ReplayMediaType);
        Uri job;
        using (var posted = await client.PostAsync(RankWire.RunsRequest(Device(k)), content).ConfigureAwait(false))
        {
            Interlocked.Increment(ref _requests);
            if ((int)posted.StatusCode != 202 || posted.Headers.Location is not { } location)
            {
                Refuse($"post {(int)posted.StatusCode}: " + await Reason(posted).ConfigureAwait(false));
                return;
            }
            job = location;
        }
        var wait = FirstPoll;
        while (true)
        {
            if (Stopwatch.GetElapsedTime(t0) > GiveUp)
            {
                Refuse($"unfinished after {GiveUp.TotalMinutes:0} min");
                return;
            }
            await Task.Delay(wait).ConfigureAwait(false);
            wait = TimeSpan.FromTicks(Math.Min(LongestPoll.Ticks, wait.Ticks * 3 / 2));
            using var polled = await client.GetAsync(job).ConfigureAwait(false);
            Interlocked.Increment(ref _requests);
            if ((int)polled.StatusCode != 200)
            {
                Refuse($"poll {(int)polled.StatusCode}: " + await Reason(polled).ConfigureAwait(false));
                return;
            }
            var answer = await polled.Content.ReadFromJsonAsync<RunJobAnswer>().ConfigureAwait(false);
            if (answer?.state == RunJobStates.Verified)
            {
                _latency[k] = Stopwatch.GetTimestamp() - t0;
                _score[k] = answer.score;
                return;
            }
            if (answer?.state == RunJobStates.Refused)
            {
                Refuse(answer.error ?? "refused without a reason");
                return;
            }
        }
    }

    private static async Task<string> Reason(HttpResponseMessage answer)
    {
        try
        {
            var body = await answer.Content.ReadFromJsonAsync<JsonElement>().ConfigureAwait(false);
            return body.TryGetProperty(RankWire.ErrorField, out var e) ? e.GetString() ?? "" : "";
        }
        catch (JsonException) { return "(no JSON)"; }
    }

    /// <summary>Counts a refusal by its reason, numbers in it written N, so "diverges at frame 120" and "at frame 840" are one reason.</summary>
    private void Refuse(string reason) => _refused.AddOrUpdate(Numbers().Replace(reason, "N"), 1, (_, n) => n + 1);

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Numbers();
}
