using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using NearMiss.Platform;
using NearMiss.RankServer.Stores;
using StackExchange.Redis;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// A day at scale on this machine (<c>--scaled-day</c>): records a pool of distinct real daily runs of today
/// (one per device), starts a three-master Redis Cluster on loopback, one API process and the worker processes
/// of the service's own binary on it, and posts the runs from as many devices over the window along
/// <see cref="ArrivalCurve"/>, each device following its job to its end. Meanwhile it samples the job stream's
/// length (runs queued or being played). At the end it reads the day's board back (<see cref="DayBoardCheck"/>),
/// compares every verified score with the score the recorder's own run reached, and prints one JSON line with
/// the day's figures: the worker processes' CPU seconds from the first post to the last result, the game
/// seconds they verified per CPU second, the requests per second the API answered, the post-to-verified
/// latencies. Everything it started is stopped and its folders deleted, whatever happens.
/// </summary>
public static class ScaledDay
{
    public const string Option = "--scaled-day";

    public static async Task<int> Run(IReadOnlyList<string> args, TextWriter output)
    {
        var options = ScaledDayOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("bench: error: " + error);
            return 2;
        }
        if (options.help)
        {
            output.Write(ScaledDayOptions.Help());
            return 0;
        }
        var dll = Path.GetFullPath(options.service ?? DefaultService());
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"bench: error: no service binary at {dll}: dotnet build -c Release src/NearMiss.RankServer (or --service DLL)");
            return 2;
        }
        try { return await Day(options, dll, output).ConfigureAwait(false); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception or RedisException or HttpRequestException)
        {
            Console.Error.WriteLine("bench: error: scaled day: " + e.Message);
            return 1;
        }
    }

    /// <summary>The Release service binary in the tree this bench was built in (bin/Release/net10.0 of the service's project).</summary>
    private static string DefaultService() =>
        Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "NearMiss.RankServer", "bin", "Release", "net10.0", "NearMiss.RankServer.dll");

    private static async Task<int> Day(ScaledDayOptions o, string dll, TextWriter output)
    {
        var day = DateOnly.FromDateTime(TimeProvider.System.GetUtcNow().UtcDateTime);
        var watch = Stopwatch.StartNew();
        var pool = RunPool.Record(day, o.runs, o.recordCores);
        var lengths = RunPool.Lengths(pool);
        Say(output, $"{pool.Length} distinct daily runs of {RankWire.Day(day)} recorded in {watch.Elapsed.TotalSeconds:0.0} s on {o.recordCores} cores: game seconds min {lengths.min:0.0}, p50 {lengths.p50:0.0}, mean {lengths.mean:0.00}, p95 {lengths.p95:0.0}, max {lengths.max:0.0}; {pool.Select(r => r.score).Distinct().Count()} distinct scores");

        using var cluster = await LoopbackCluster.Start().ConfigureAwait(false);
        var services = new List<ServiceProcess>();
        // Ctrl+C stops what this day started (the finally blocks do not run on it) before the bench exits.
        ConsoleCancelEventHandler stop = (_, _) =>
        {
            lock (services) foreach (var s in services) s.Dispose();
            cluster.Dispose();
        };
        Console.CancelKeyPress += stop;
        Say(output, $"Redis Cluster of three masters on 127.0.0.1:{string.Join(",", cluster.ports)}");
        int apiPort = LoopbackCluster.FreePort();
        try
        {
            // Every device posts from this machine's one address: the per-address and per-device limits are off.
            var api = ServiceProcess.Start("api", dll,
                ["--role", "api", "--store", cluster.store, "--urls", $"http://127.0.0.1:{apiPort}", "--rate-device", "0", "--rate-address", "0"],
                "listening on");
            lock (services) services.Add(api);
            var workers = new List<ServiceProcess>();
            for (int w = 0; w < o.workers; w++)
            {
                var worker = ServiceProcess.Start($"worker {w + 1}", dll,
                    ["--role", "worker", "--store", cluster.store, "--workers", o.workerCores.ToString(CultureInfo.InvariantCulture)],
                    "worker on store");
                lock (services) services.Add(worker);
                workers.Add(worker);
            }
            foreach (var s in services) await s.WaitUp(TimeSpan.FromSeconds(60)).ConfigureAwait(false);
            Say(output, $"1 API on port {apiPort} and {o.workers} workers playing {o.workerCores} runs at once each, the service's binary {dll}");

            using var redis = await ConnectionMultiplexer.ConnectAsync(cluster.nodes).ConfigureAwait(false);
            var db = redis.GetDatabase();
            RedisKey stream = StoreFactory.RedisPrefix + "{jobs}:stream";
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 })
            {
                BaseAddress = new Uri($"http://127.0.0.1:{apiPort}/"),
                Timeout = TimeSpan.FromSeconds(60),
            };
            var devices = new DayDevices(http, pool);
            var times = ArrivalCurve.Times(o.runs, o.minutes * 60);

            double workerCpu0 = workers.Sum(w => w.CpuSeconds()), apiCpu0 = api.CpuSeconds();
            long deepest = 0;
            using var sampling = new CancellationTokenSource();
            var sampler = Task.Run(async () =>
            {
                while (!sampling.IsCancellationRequested)
                {
                    try { deepest = Math.Max(deepest, await db.StreamLengthAsync(stream).ConfigureAwait(false)); }
                    catch (RedisException) { }
                    try { await Task.Delay(250, sampling.Token).ConfigureAwait(false); }
                    catch (OperationCanceledException) { }
                }
            });
            var dayWatch = Stopwatch.StartNew();
            await devices.Run(times).ConfigureAwait(false);
            double daySeconds = dayWatch.Elapsed.TotalSeconds;
            double workerCpu = workers.Sum(w => w.CpuSeconds()) - workerCpu0, apiCpu = api.CpuSeconds() - apiCpu0;
            long requests = devices.requests;
            sampling.Cancel();
            await sampler.ConfigureAwait(false);
            Say(output, $"{o.runs} runs posted over {o.minutes:0.##} min, the last result {daySeconds:0.0} s after the first post; the most devices waiting at once {devices.mostInFlight}");

            var verified = new Dictionary<string, long>();
            int scoresWrong = 0;
            double gameSeconds = 0;
            for (int k = 0; k < pool.Length; k++)
            {
                if (devices.Score(k) is not { } score) continue;
                verified[DayDevices.Device(k)] = score;
                gameSeconds += pool[k].gameSeconds;
                if (score != pool[k].score && ++scoresWrong <= 5) Say(output, $"WRONG score for {DayDevices.Device(k)} (seed {pool[k].seed}): {score}, recorded {pool[k].score}");
            }
            var (ranksWrong, examples) = await DayBoardCheck.Run(http, day, verified).ConfigureAwait(false);
            foreach (var e in examples) Say(output, "WRONG rank: " + e);
            foreach (var s in services.Where(s => s.errorLines > 0)) Say(output, $"{s.name} wrote {s.errorLines} error lines, the last: {s.LastLines()}");

            var latencies = devices.VerifiedLatenciesMs().OrderBy(x => x).ToArray();
            double At(double p) => latencies.Length == 0 ? 0 : latencies[Math.Clamp((int)Math.Ceiling(p * latencies.Length) - 1, 0, latencies.Length - 1)];
            var report = new Dictionary<string, object>
            {
                ["runsPosted"] = o.runs,
                ["minutes"] = o.minutes,
                ["workerProcesses"] = o.workers,
                ["runsAtOncePerWorker"] = o.workerCores,
                ["verified"] = verified.Count,
                ["refused"] = devices.refused.Values.Sum(),
                ["refusedByReason"] = devices.refused.OrderByDescending(p => p.Value).ToDictionary(p => p.Key, p => p.Value),
                ["postToVerifiedMs"] = new Dictionary<string, double> { ["p50"] = Round(At(0.5)), ["p95"] = Round(At(0.95)), ["p99"] = Round(At(0.99)), ["max"] = Round(At(1)) },
                ["poolGameSeconds"] = new Dictionary<string, double> { ["min"] = Round(lengths.min), ["p50"] = Round(lengths.p50), ["mean"] = Round(lengths.mean), ["p95"] = Round(lengths.p95), ["max"] = Round(lengths.max) },
                ["poolReplayBytesMean"] = Round(pool.Average(r => r.bytes.Length), 0),
                ["gameSecondsVerified"] = Round(gameSeconds),
                ["workerCpuSeconds"] = Round(workerCpu),
                ["gameSecondsPerWorkerCpuSecond"] = Round(workerCpu > 0 ? gameSeconds / workerCpu : 0),
                ["workerCpuSecondsPerRun"] = Round(verified.Count > 0 ? workerCpu / verified.Count : 0, 4),
                ["apiRequests"] = requests,
                ["apiRequestsPerSecond"] = Round(requests / daySeconds),
                ["apiCpuSeconds"] = Round(apiCpu),
                ["apiRequestsPerCpuSecond"] = Round(apiCpu > 0 ? requests / apiCpu : 0),
                ["maxQueueDepth"] = deepest,
                ["mostDevicesWaiting"] = devices.mostInFlight,
                ["seconds"] = Round(daySeconds),
                ["everyScoreRight"] = scoresWrong == 0 && verified.Count > 0,
                ["everyRankRight"] = ranksWrong == 0 && verified.Count > 0,
            };
            output.WriteLine(JsonSerializer.Serialize(report));
            return scoresWrong == 0 && ranksWrong == 0 && verified.Count == o.runs ? 0 : 1;
        }
        finally
        {
            Console.CancelKeyPress -= stop;
            lock (services) foreach (var s in services) s.Dispose();
        }
    }

    private static double Round(double x, int digits = 2) => Math.Round(x, digits);

    private static void Say(TextWriter output, string line) => output.WriteLine("bench: scaled day: " + line);
}
