using System.Diagnostics;
using System.Globalization;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// The service's benchmark: opens a scratch store of the chosen kind (a temporary SQLite folder, or keys under
/// a fresh prefix on the given Redis, deleted afterwards), puts <c>--bench-devices</c> devices on the all-time
/// board, starts the service on loopback with the rate limits off, and sends <see cref="Requests"/> rank
/// requests from <see cref="Clients"/> concurrent clients, each from a different preloaded device. One in five
/// is a new best (a higher score), the rest resend the device's best, as the game does after a run without a
/// record. Every answer is checked: scores only rise, so the number of devices above a device's best when its
/// answer is made lies between the count before the run of requests and the count after it, both read from a
/// reference sort.
/// </summary>
public static class RankBench
{
    public const int Requests = 10_000;
    public const int Clients = 64;
    private const int WarmUp = 3000;

    public static async Task<int> Run(RankOptions options, TextWriter output)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "nearmiss-rank-bench-" + Guid.NewGuid().ToString("N"));
        IRankStore store = options.store == "sqlite"
            ? new SqliteRankStore(scratch, options.maxScore)
            : new RedisRankStore(StoreFactory.RedisEndpoint(options.store), $"nearmiss-bench-{Guid.NewGuid():N}:", options.keepDays);
        try
        {
            return await Drive(options, store, output).ConfigureAwait(false);
        }
        finally
        {
            if (store is RedisRankStore redis) await redis.DropAllTime().ConfigureAwait(false);
            store.Dispose();
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    private static async Task<int> Drive(RankOptions options, IRankStore store, TextWriter output)
    {
        output.WriteLine($"bench: store {store.description}, {options.benchDevices} devices preloaded, {Requests} rank requests from {Clients} clients, " +
            $"{Environment.ProcessorCount} cores, load {LoadAverage()}");
        var random = new Random(11);
        int devices = options.benchDevices;
        var ids = new string[devices];
        var before = new long[devices];
        var preload = new List<(string, long)>(devices);
        for (int i = 0; i < devices; i++)
        {
            ids[i] = i.ToString("x32", CultureInfo.InvariantCulture);
            before[i] = random.Next(0, 1_000_000);
            preload.Add((ids[i], before[i]));
        }
        var watch = Stopwatch.StartNew();
        if (store is SqliteRankStore sqlite) sqlite.Preload(preload);
        else if (store is RedisRankStore redis) await redis.Preload(preload).ConfigureAwait(false);
        output.WriteLine($"bench: preload {watch.Elapsed.TotalSeconds:0.00} s");

        // Each request a different device; one in five a new best.
        var order = Enumerable.Range(0, devices).OrderBy(_ => random.Next()).Take(Requests + WarmUp).ToArray();
        var sent = new long[order.Length];
        for (int k = 0; k < order.Length; k++)
            sent[k] = random.Next(5) == 0 ? before[order[k]] + 1 + random.Next(50_000) : before[order[k]];
        var after = (long[])before.Clone();
        for (int k = 0; k < order.Length; k++) after[order[k]] = Math.Max(after[order[k]], sent[k]);

        var serverOptions = options with { urls = "http://127.0.0.1:0", ratePerDevice = 0, ratePerAddress = 0 };
        await using var app = RankApp.Build(serverOptions, store, verifier: null, TimeProvider.System);
        await app.StartAsync().ConfigureAwait(false);
        var baseUrl = app.Urls.First().TrimEnd('/') + "/";
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = new Uri(baseUrl) };

        var answers = new long[order.Length];
        await Send(client, order, ids, sent, answers, 0, WarmUp, null).ConfigureAwait(false);
        var latencies = new Latencies(Requests);
        watch.Restart();
        await Send(client, order, ids, sent, answers, WarmUp, order.Length, latencies).ConfigureAwait(false);
        double seconds = watch.Elapsed.TotalSeconds;

        // Warm-up requests changed the board too: they are part of "before" for the measured ones.
        var start = (long[])before.Clone();
        for (int k = 0; k < WarmUp; k++) start[order[k]] = Math.Max(start[order[k]], sent[k]);
        var low = new ReferenceBoard(start);
        var high = new ReferenceBoard(after);
        int wrong = 0;
        for (int k = WarmUp; k < order.Length; k++)
        {
            long best = Math.Max(before[order[k]], sent[k]);
            long above = answers[k] - 1;
            if (above < low.Above(best) || above > high.Above(best))
            {
                if (wrong++ < 5) output.WriteLine($"bench: wrong rank for {ids[order[k]]}: {answers[k]}, expected {low.Above(best) + 1}..{high.Above(best) + 1}");
            }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: rank requests {Requests} in {seconds:0.000} s: {Requests / seconds:0} requests/s, p50 {latencies.Percentile(0.5):0.000} ms, p99 {latencies.Percentile(0.99):0.000} ms, max {latencies.Percentile(1):0.000} ms"));
        output.WriteLine(wrong == 0 ? $"bench: ranks checked against the reference sort: all {Requests} right" : $"bench: ranks checked: {wrong} of {Requests} WRONG");
        output.WriteLine("bench: verified runs: not measured: this build has no run verifier yet");
        await app.StopAsync().ConfigureAwait(false);
        return wrong == 0 ? 0 : 1;
    }

    private static async Task Send(HttpClient client, int[] order, string[] ids, long[] sent, long[] answers, int from, int to, Latencies? latencies)
    {
        int next = from - 1;
        var workers = new Task[Clients];
        for (int w = 0; w < Clients; w++)
        {
            workers[w] = Task.Run(async () =>
            {
                int k;
                while ((k = Interlocked.Increment(ref next)) < to)
                {
                    var url = string.Create(CultureInfo.InvariantCulture, $"rank.html?device={ids[order[k]]}&score={sent[k]}");
                    long t0 = Stopwatch.GetTimestamp();
                    var text = await client.GetStringAsync(url).ConfigureAwait(false);
                    latencies?.Add(Stopwatch.GetTimestamp() - t0);
                    answers[k] = long.Parse(text, CultureInfo.InvariantCulture);
                }
            });
        }
        await Task.WhenAll(workers).ConfigureAwait(false);
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
