using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// The service's benchmark: opens a scratch store of the chosen kind (a temporary SQLite folder, or keys under
/// a fresh prefix on the given Redis, deleted afterwards), puts <c>--bench-devices</c> devices on the all-time
/// board, starts the service on loopback with the rate limits off, and sends rank requests from
/// <see cref="Clients"/> concurrent clients, each request from a different preloaded device: one in five a new
/// best (a higher score), the rest resending the device's best, as the game does after a run without a record.
/// Two measured rounds of <c>--bench-requests</c> (default <see cref="Requests"/>; the paced one at most that) follow a warm-up: "flat out" (each client sends its next
/// request as soon as its last is answered: the most requests per second), and "paced" at
/// <see cref="PacedRate"/> requests per second, each released at its due time by a <see cref="Pacer"/> and
/// measured from it (see <see cref="Timings"/>). Each round also prints the service's own time per request
/// (<see cref="ServerTimes"/>) and the garbage collections it saw, so a stall can be placed in the service, the
/// process or the clients. Every answer is checked: scores only rise, so the number of devices above a
/// device's best when its answer is made lies between the counts before and after its round, both read from a
/// reference sort. Right after the flat-out round the same clients' kind sends the same round to a bare
/// endpoint (<see cref="HelloApp"/>), and the service's rate is printed as a share of it; after the paced round
/// come first-time devices flat out (every request a write) and, for SQLite, the WAL's size. Then, unless runs
/// are not checked, the verified runs (<see cref="VerifiedBench"/>).
/// </summary>
public static class RankBench
{
    public const int Requests = 10_000;
    public const int Clients = 64;
    public const int PacedRate = 2_000;
    public const int WarmUp = 3_000;
    /// <summary>Devices needed: one per request of the warm-up and both rounds.</summary>
    public const int LeastDevices = WarmUp + 2 * Requests;

    public static async Task<int> Run(BenchOptions bench, TextWriter output)
    {
        var options = bench.service;
        var scratch = Path.Combine(Path.GetTempPath(), "nearmiss-rank-bench-" + Guid.NewGuid().ToString("N"));
        IRankStore store = options.store == "sqlite"
            ? new SqliteRankStore(scratch, options.maxScore)
            : new RedisRankStore(StoreFactory.RedisEndpoint(options.store), $"nearmiss-bench-{Guid.NewGuid():N}:", options.keepDays);
        try
        {
            return await Drive(bench, store, output).ConfigureAwait(false);
        }
        finally
        {
            if (store is RedisRankStore redis) await redis.DropAllTime().ConfigureAwait(false);
            store.Dispose();
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>The requests of a run: which device each is from and the score it sends.</summary>
    private sealed record Plan(string[] ids, long[] preloaded, int[] order, long[] sent);

    private static async Task<int> Drive(BenchOptions bench, IRankStore store, TextWriter output)
    {
        var options = bench.service;
        output.WriteLine($"bench: store {store.description}, {bench.devices} devices preloaded, {Clients} clients, " +
            $"{Environment.ProcessorCount} cores, load {LoadAverage()}");
        int requests = bench.requests;
        var plan = MakePlan(bench.devices, requests);
        var preload = new List<(string, long)>(plan.ids.Length);
        for (int i = 0; i < plan.ids.Length; i++) preload.Add((plan.ids[i], plan.preloaded[i]));
        var watch = Stopwatch.StartNew();
        if (store is SqliteRankStore sqlite) sqlite.Preload(preload);
        else if (store is RedisRankStore redis) await redis.Preload(preload).ConfigureAwait(false);
        output.WriteLine($"bench: preload {watch.Elapsed.TotalSeconds:0.00} s");

        var serverTimes = new ServerTimes();
        await using var app = RankApp.Build(Loopback(options), store, null, TimeProvider.System,
            b => b.Services.AddSingleton<IStartupFilter>(serverTimes));
        await app.StartAsync().ConfigureAwait(false);
        var server = new Uri(app.Urls.First().TrimEnd('/') + "/");
        var clients = new RankClient[Clients];
        for (int c = 0; c < Clients; c++) clients[c] = await RankClient.Connect(server).ConfigureAwait(false);

        var answers = new long[plan.order.Length];
        var board = (long[])plan.preloaded.Clone();
        int wrong = 0;
        wrong += await Round(output, "warm-up", clients, serverTimes, plan, answers, board, 0, WarmUp, 0, report: false).ConfigureAwait(false);
        var flatOut = new double[1];
        wrong += await Round(output, "flat out", clients, serverTimes, plan, answers, board, WarmUp, WarmUp + requests, 0, report: true, flatOut).ConfigureAwait(false);
        await Hello(output, plan, requests, flatOut[0]).ConfigureAwait(false);
        wrong += await Round(output, $"paced at {PacedRate}/s", clients, serverTimes, plan, answers, board, WarmUp + requests, WarmUp + requests + Math.Min(requests, Requests), PacedRate, report: true).ConfigureAwait(false);
        output.WriteLine(wrong == 0 ? $"bench: ranks checked against the reference sort: all {requests + Math.Min(requests, Requests)} right" : $"bench: ranks checked: {wrong} WRONG");
        wrong += await FirstTime(output, clients, store, plan, board, requests).ConfigureAwait(false);
        foreach (var c in clients) await c.DisposeAsync().ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);

        if (options.noVerify) output.WriteLine("bench: verified runs: not measured (--no-verify)");
        else wrong += await VerifiedBench.Run(bench, store, output).ConfigureAwait(false);
        return wrong == 0 ? 0 : 1;
    }

    /// <summary>The service as the bench runs it: on a free loopback port, with no rate limits.</summary>
    public static RankOptions Loopback(RankOptions options) => options with { urls = "http://127.0.0.1:0", ratePerDevice = 0, ratePerAddress = 0 };

    private static Plan MakePlan(int devices, int requests)
    {
        var random = new Random(11);
        var ids = new string[devices];
        var preloaded = new long[devices];
        for (int i = 0; i < devices; i++)
        {
            ids[i] = i.ToString("x32", CultureInfo.InvariantCulture);
            preloaded[i] = random.Next(0, 1_000_000);
        }
        var order = Enumerable.Range(0, devices).OrderBy(_ => random.Next()).Take(WarmUp + 2 * requests).ToArray();
        var sent = new long[order.Length];
        for (int k = 0; k < order.Length; k++)
            sent[k] = random.Next(5) == 0 ? preloaded[order[k]] + 1 + random.Next(50_000) : preloaded[order[k]];
        return new Plan(ids, preloaded, order, sent);
    }

    /// <summary>Sends requests [from, to) of the plan, then checks their answers; <paramref name="board"/> moves on to the state after the round.</summary>
    private static async Task<int> Round(TextWriter output, string name, RankClient[] clients, ServerTimes serverTimes, Plan plan, long[] answers, long[] board,
        int from, int to, int rate, bool report, double[]? perSecondOut = null)
    {
        var low = new ReferenceBoard(board);
        for (int k = from; k < to; k++) board[plan.order[k]] = Math.Max(board[plan.order[k]], plan.sent[k]);
        var high = new ReferenceBoard(board);

        var times = new Timings(to - from);
        var server = serverTimes.Begin(to - from);
        // The bench's own garbage (the reference sorts, a preload of a million devices) is collected before the
        // round, so a collection during it is the service's.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        long pauses = GC.GetTotalPauseDuration().Ticks;
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetTotalAllocatedBytes();
        var watch = Stopwatch.StartNew();
        await Send(clients, plan, answers, from, to, rate, times).ConfigureAwait(false);
        double seconds = watch.Elapsed.TotalSeconds;
        serverTimes.End();
        double pauseMs = (GC.GetTotalPauseDuration().Ticks - pauses) / (double)TimeSpan.TicksPerMillisecond;
        int gcs = GC.CollectionCount(0) - gen0, gcs2 = GC.CollectionCount(2) - gen2;
        long perRequest = (GC.GetTotalAllocatedBytes() - allocated) / (to - from);

        int wrong = 0;
        for (int k = from; k < to; k++)
        {
            long best = Math.Max(plan.preloaded[plan.order[k]], plan.sent[k]);
            long above = answers[k] - 1;
            if (above >= low.Above(best) && above <= high.Above(best)) continue;
            if (wrong++ < 5) output.WriteLine($"bench: wrong rank for {plan.ids[plan.order[k]]}: {answers[k]}, expected {low.Above(best) + 1}..{high.Above(best) + 1}");
        }
        if (perSecondOut != null) perSecondOut[0] = (to - from) / seconds;
        if (report)
        {
            // Paced, the headline is the latency from each request's due time (a stall counts for every request
            // it holds back); the request's own time from its send follows.
            var headline = rate == 0 ? times.Sent() : times.FromDue();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: rank requests, {name}: {to - from} in {seconds:0.000} s: {(to - from) / seconds:0} requests/s, p50 {headline.Percentile(0.5):0.000} ms, p99 {headline.Percentile(0.99):0.000} ms, max {headline.Percentile(1):0.000} ms{(rate == 0 ? "" : " from the due time")}"));
            if (rate != 0)
            {
                var sent = times.Sent();
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"bench:   from the send: p50 {sent.Percentile(0.5):0.000} ms, p99 {sent.Percentile(0.99):0.000} ms; released late p99 {times.PacerLag().Percentile(0.99):0.000} ms, then waited for a free client p99 {times.PickUp().Percentile(0.99):0.000} ms; {times.LateStarts(2)} sent over 2 ms after their due time"));
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench:   in the service: p50 {server.Percentile(0.5):0.000} ms, p99 {server.Percentile(0.99):0.000} ms, max {server.Percentile(1):0.000} ms; {gcs} GCs ({gcs2} full) pausing {pauseMs:0.0} ms; {perRequest} bytes allocated per request (service and clients)"));
        }
        return wrong;
    }

    /// <summary>
    /// Sends requests [from, to) from the clients, noting when each was due, sent and answered. Flat out, each
    /// client sends its next request as soon as its last is answered. Paced, the <see cref="Pacer"/>'s thread
    /// sends each request itself at its due time on a client that is free (waiting for one when all are busy:
    /// that wait counts in the latency from the due time); the answers are read on the thread pool.
    /// </summary>
    private static async Task Send(RankClient[] clients, Plan plan, long[] answers, int from, int to, int rate, Timings times)
    {
        if (rate != 0)
        {
            var idle = new ConcurrentQueue<RankClient>(clients);
            var answered = new Task[to - from];
            var pacer = new Pacer(to - from, rate);
            await pacer.Run(i =>
            {
                RankClient? client;
                while (!idle.TryDequeue(out client)) Thread.Yield();
                answered[i] = Answer(client, i, pacer.Due(i), pacer.Released(i), idle);
            }).ConfigureAwait(false);
            await Task.WhenAll(answered).ConfigureAwait(false);
            return;
        }

        int next = from - 1;
        var workers = new Task[Clients];
        for (int w = 0; w < Clients; w++)
        {
            var client = clients[w];
            workers[w] = Task.Run(async () =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next) - from) < to - from)
                {
                    long now = Stopwatch.GetTimestamp();
                    await Answer(client, i, now, now, null).ConfigureAwait(false);
                }
            });
        }
        await Task.WhenAll(workers).ConfigureAwait(false);

        // Sends request i on the client (on the calling thread, up to the wait for the answer), then notes it and
        // gives the client back to the free ones.
        async Task Answer(RankClient client, int i, long due, long released, ConcurrentQueue<RankClient>? free)
        {
            int k = from + i;
            long sent = Stopwatch.GetTimestamp();
            client.Send(plan.ids[plan.order[k]], plan.sent[k]);
            long rank = await client.Answer().ConfigureAwait(false);
            times.Note(i, due, released, sent, Stopwatch.GetTimestamp());
            answers[k] = rank;
            free?.Enqueue(client);
        }
    }

    /// <summary>
    /// The bare endpoint (<see cref="HelloApp"/>) flat out, right after the service's flat-out round, with clients
    /// of the same kind sending the same requests: the ratio of the two rates is the service's share of a bare
    /// endpoint's speed, measured in the same run on the same machine.
    /// </summary>
    private static async Task Hello(TextWriter output, Plan plan, int requests, double lastFlatOut)
    {
        await using var hello = HelloApp.Build("http://127.0.0.1:0");
        await hello.StartAsync().ConfigureAwait(false);
        var server = new Uri(hello.Urls.First().TrimEnd('/') + "/");
        var clients = new RankClient[Clients];
        for (int c = 0; c < Clients; c++) clients[c] = await RankClient.Connect(server).ConfigureAwait(false);
        var answers = new long[plan.order.Length];
        var warm = new Timings(WarmUp);
        await Send(clients, plan, answers, 0, WarmUp, 0, warm).ConfigureAwait(false);
        var times = new Timings(requests);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var watch = Stopwatch.StartNew();
        await Send(clients, plan, answers, WarmUp, WarmUp + requests, 0, times).ConfigureAwait(false);
        double seconds = watch.Elapsed.TotalSeconds;
        var sent = times.Sent();
        double rate = requests / seconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: bare endpoint, flat out: {requests} in {seconds:0.000} s: {rate:0} requests/s, p50 {sent.Percentile(0.5):0.000} ms, p99 {sent.Percentile(0.99):0.000} ms, max {sent.Percentile(1):0.000} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: rank requests flat out are {100 * lastFlatOut / rate:0} % of the bare endpoint's requests/s"));
        foreach (var c in clients) await c.DisposeAsync().ConfigureAwait(false);
        await hello.StopAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// First-time devices flat out: every request from a device the board has never seen, so every one is a
    /// write. Each answer is checked against the board before the round and after it (the devices of the round
    /// that beat it may or may not be in yet). For SQLite, the WAL's size after the round and after one
    /// checkpoint interval more.
    /// </summary>
    private static async Task<int> FirstTime(TextWriter output, RankClient[] clients, IRankStore store, Plan known, long[] board, int n)
    {
        var random = new Random(13);
        var ids = new string[n];
        var scores = new long[n];
        for (int i = 0; i < n; i++)
        {
            ids[i] = (known.ids.Length + i).ToString("x32", CultureInfo.InvariantCulture);
            scores[i] = random.Next(0, 1_000_000);
        }
        var plan = new Plan(ids, new long[n], Enumerable.Range(0, n).ToArray(), scores);
        var low = new ReferenceBoard(board);
        var round = new ReferenceBoard(scores);
        var answers = new long[n];
        var times = new Timings(n);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var watch = Stopwatch.StartNew();
        await Send(clients, plan, answers, 0, n, 0, times).ConfigureAwait(false);
        double seconds = watch.Elapsed.TotalSeconds;
        var sent = times.Sent();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: rank requests, first-time devices flat out: {n} in {seconds:0.000} s: {n / seconds:0} requests/s, p50 {sent.Percentile(0.5):0.000} ms, p99 {sent.Percentile(0.99):0.000} ms, max {sent.Percentile(1):0.000} ms"));
        int wrong = 0;
        for (int i = 0; i < n; i++)
        {
            long above = answers[i] - 1, least = low.Above(scores[i]), most = least + round.Above(scores[i]);
            if (above >= least && above <= most) continue;
            if (wrong++ < 5) output.WriteLine($"bench: wrong rank for first-time {ids[i]}: {answers[i]}, expected {least + 1}..{most + 1}");
        }
        output.WriteLine(wrong == 0 ? $"bench: first-time ranks checked: all {n} right" : $"bench: first-time ranks checked: {wrong} WRONG");
        if (store is SqliteRankStore sqlite)
        {
            var wal = sqlite.path + "-wal";
            long Size() => File.Exists(wal) ? new FileInfo(wal).Length : 0;
            long after = Size();
            await Task.Delay(WalCheckpointer.DefaultInterval * 2.5).ConfigureAwait(false);
            // One write after the checkpoint: SQLite starts the WAL over (and cuts it back) on the next write.
            await clients[0].Rank(ids[0], scores[0] + 1).ConfigureAwait(false);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: WAL after the first-time round {after / 1048576.0:0.0} MB, after a checkpoint and one more write {Size() / 1048576.0:0.0} MB"));
        }
        return wrong;
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
