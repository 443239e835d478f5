using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using NearMiss.Platform;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// The benchmark's verified runs: records one short daily run of today with the game's own recorder, then posts
/// it <c>--bench-runs</c> times to POST /runs of a service with <c>--workers 1</c>, and the same runs again to a
/// service with <c>--workers N</c> (the service's option; default one per core), one line each, so the two
/// speeds stand side by side. Each service has the bench's store and the game's verifier, which holds the pool
/// to what it plays at once (<see cref="GameRunVerifier.Parallelism"/>, one per core), so the second line checks
/// that many runs at once. Enough clients post that the pool always has work waiting (<see cref="PostersPerWorker"/>
/// per worker it holds, within the five it takes in). All come from one device: a run belongs to the first
/// device that sends it, and each resend is played through again. Each service is warmed up first with as many
/// runs as its clients (unmeasured), so neither side's line carries the first playbacks' compiling. The speed is
/// the game time played back over the wall time of the whole round (HTTP included), × real time per wall second
/// of the whole process, and the same over the CPU time the process spent in the round (every thread: the
/// service, the checks, the garbage collector), which holds when other processes share the cores.
/// Every answer must carry the recorded run's score.
/// </summary>
public static class VerifiedBench
{
    /// <summary>Clients posting per worker the pool holds: enough to keep each busy, fewer than the five it takes in.</summary>
    public const int PostersPerWorker = 4;
    public const string Device = "bench-runner";

    /// <returns>the number of wrong or refused answers</returns>
    public static async Task<int> Run(BenchOptions bench, IRankStore store, TextWriter output)
    {
        var day = DateOnly.FromDateTime(TimeProvider.System.GetUtcNow().UtcDateTime);
        var watch = Stopwatch.StartNew();
        var replay = SampleRun.Record(day);
        var bytes = replay.ToBytes();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: verified runs: one daily run recorded in {watch.Elapsed.TotalSeconds:0.00} s: {replay.frames} frames, {replay.outcome.unscaledTime:0.0} s of game time, score {replay.outcome.score}, {bytes.Length} bytes"));

        var verifier = new GameRunVerifier(bench.service.config);
        int wrong = 0;
        foreach (int workers in WorkerSettings(bench.service.workers))
        {
            var options = RankBench.Loopback(bench.service) with { workers = workers };
            await using var app = RankApp.Build(options, store, verifier, TimeProvider.System);
            await app.StartAsync().ConfigureAwait(false);
            var pool = app.Services.GetRequiredService<VerificationPool>();
            using var client = new HttpClient { BaseAddress = new Uri(app.Urls.First().TrimEnd('/') + "/") };
            int posters = PostersPerWorker * pool.workers;
            var warmUp = await Round(client, bytes, replay.outcome.score, posters, posters, output).ConfigureAwait(false);
            var process = Process.GetCurrentProcess();
            var cpu0 = process.TotalProcessorTime;
            var round = await Round(client, bytes, replay.outcome.score, bench.runs, posters, output).ConfigureAwait(false);
            process.Refresh();
            double cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
            await app.StopAsync().ConfigureAwait(false);

            wrong += warmUp.wrong + round.wrong;
            double played = bench.runs * (double)replay.outcome.unscaledTime;
            string held = pool.workers == workers ? $"{pool.workers} checking at once"
                : $"{pool.workers} checking at once: the game's verifier plays {verifier.parallelism} at a time in one process";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: verified runs, --workers {workers} ({held}): {bench.runs} in {round.seconds:0.00} s ({bench.runs / round.seconds:0.0} runs/s), p50 {round.latencies.Percentile(0.5):0.0} ms, p99 {round.latencies.Percentile(0.99):0.0} ms: verification {played / round.seconds:0} × real time per wall second of the process, {played / cpu:0} × per CPU second; {(round.wrong == 0 ? "every score the recorded one" : $"{round.wrong} WRONG")}"));
        }
        return wrong;
    }

    /// <summary>One worker, then <paramref name="workers"/> (once, when that is one too).</summary>
    public static IReadOnlyList<int> WorkerSettings(int workers) => workers <= 1 ? [1] : [1, workers];

    private readonly record struct RoundResult(double seconds, Latencies latencies, int wrong);

    private static async Task<RoundResult> Round(HttpClient client, byte[] bytes, long score, int runs, int posters, TextWriter output)
    {
        int next = -1, wrong = 0;
        var latencies = new Latencies(runs);
        var watch = Stopwatch.StartNew();
        var tasks = new Task[posters];
        for (int p = 0; p < posters; p++)
        {
            tasks[p] = Task.Run(async () =>
            {
                int k;
                while ((k = Interlocked.Increment(ref next)) < runs)
                {
                    using var content = new ByteArrayContent(bytes);
                    long t0 = Stopwatch.GetTimestamp();
                    var (status, answer) = await PostAndFollow(client, content).ConfigureAwait(false);
                    latencies.Add(Stopwatch.GetTimestamp() - t0);
                    bool right = status == 200 && answer.TryGetProperty(nameof(RunJobAnswer.score), out var answered) && answered.GetInt64() == score;
                    if (!right && Interlocked.Increment(ref wrong) <= 3) output.WriteLine($"bench: verified run {k}: {status} {answer}");
                }
            });
        }
        await Task.WhenAll(tasks).ConfigureAwait(false);
        return new RoundResult(watch.Elapsed.TotalSeconds, latencies, wrong);
    }

    /// <summary>
    /// Posts a run and follows its job (runs/{id}, every millisecond) until it is verified or refused: the
    /// latency is the post's to its result, as a player waits for it. A post refused at once answers its status.
    /// </summary>
    private static async Task<(int status, JsonElement answer)> PostAndFollow(HttpClient client, HttpContent content)
    {
        using var posted = await client.PostAsync(RankWire.RunsRequest(Device), content).ConfigureAwait(false);
        var answer = await posted.Content.ReadFromJsonAsync<JsonElement>().ConfigureAwait(false);
        if ((int)posted.StatusCode != 202 || posted.Headers.Location is not { } job) return ((int)posted.StatusCode, answer);
        while (true)
        {
            await Task.Delay(1).ConfigureAwait(false);
            using var now = await client.GetAsync(job).ConfigureAwait(false);
            answer = await now.Content.ReadFromJsonAsync<JsonElement>().ConfigureAwait(false);
            if (!now.IsSuccessStatusCode) return ((int)now.StatusCode, answer);
            var state = answer.GetProperty(nameof(RunJobAnswer.state)).GetString();
            if (state is RunJobStates.Verified or RunJobStates.Refused) return (200, answer);
        }
    }
}
