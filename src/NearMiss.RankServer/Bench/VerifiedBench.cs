using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// The benchmark's verified runs: records one short daily run of today with the game's own recorder, then posts
/// it <see cref="Runs"/> times to POST /runs from a few clients, so the pool always has work waiting. All come
/// from one device: a run belongs to the first device that sends it, and each resend is played through again. The game's verifier plays one replay at a time in a process, so the speed is for one core:
/// the game time played back over the wall time of the whole round (HTTP included). Every answer must carry
/// the recorded run's score.
/// </summary>
public static class VerifiedBench
{
    /// <summary>Runs posted, and the clients posting them (enough to keep the one worker busy).</summary>
    public const int Runs = 1_000, Posters = 4;

    /// <returns>the number of wrong or refused answers</returns>
    public static async Task<int> Run(HttpClient client, TextWriter output)
    {
        var day = DateOnly.FromDateTime(DateTime.UtcNow);
        var watch = Stopwatch.StartNew();
        var replay = SampleRun.Record(day);
        var bytes = replay.ToBytes();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: verified runs: one daily run recorded in {watch.Elapsed.TotalSeconds:0.00} s: {replay.frames} frames, {replay.outcome.unscaledTime:0.0} s of game time, score {replay.outcome.score}, {bytes.Length} bytes"));

        int next = -1, wrong = 0;
        var latencies = new Latencies(Runs);
        watch.Restart();
        var workers = new Task[Posters];
        for (int w = 0; w < Posters; w++)
        {
            workers[w] = Task.Run(async () =>
            {
                int k;
                while ((k = Interlocked.Increment(ref next)) < Runs)
                {
                    using var content = new ByteArrayContent(bytes);
                    long t0 = Stopwatch.GetTimestamp();
                    using var response = await client.PostAsync("runs?device=bench-runner", content).ConfigureAwait(false);
                    latencies.Add(Stopwatch.GetTimestamp() - t0);
                    var answer = await response.Content.ReadFromJsonAsync<JsonElement>().ConfigureAwait(false);
                    bool right = response.IsSuccessStatusCode && answer.TryGetProperty("score", out var score) && score.GetInt64() == replay.outcome.score;
                    if (!right && Interlocked.Increment(ref wrong) <= 3) output.WriteLine($"bench: verified run {k}: {(int)response.StatusCode} {answer}");
                }
            });
        }
        await Task.WhenAll(workers).ConfigureAwait(false);
        double seconds = watch.Elapsed.TotalSeconds;
        double played = Runs * (double)replay.outcome.unscaledTime;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: verified runs: {Runs} in {seconds:0.00} s ({Runs / seconds:0.0} runs/s, one at a time), p50 {latencies.Percentile(0.5):0.0} ms, p99 {latencies.Percentile(0.99):0.0} ms: verification {played / seconds:0} × real time per core; {(wrong == 0 ? "every score the recorded one" : $"{wrong} WRONG")}"));
        return wrong;
    }

    public static GameRunVerifier Verifier(RankOptions options) => new(options.config);
}
