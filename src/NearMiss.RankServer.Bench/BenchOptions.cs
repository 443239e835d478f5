using System.Text;
using NearMiss.RankServer.Hosting;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// The benchmark's settings: its own options (below), and every option of the service for the service it
/// drives (<c>--store</c>, <c>--workers</c>, <c>--config</c>, <c>--no-verify</c>, …), each also from its
/// environment variable, the command line winning. <c>--bench</c>, the service's old entry point, is taken and
/// changes nothing, so a command line written for it runs here as it is.
/// </summary>
public sealed record BenchOptions
{
    public const int DefaultRuns = 1_000;

    public static readonly OptionInfo[] Table =
    [
        new("--bench-devices", "NEARMISS_RANK_BENCH_DEVICES", "N", $"devices preloaded on the board before the rank requests (default 25000, least {RankBench.LeastDevices})"),
        new("--bench-requests", "NEARMISS_RANK_BENCH_REQUESTS", "N", $"rank requests in each measured round (default {RankBench.Requests}); the devices preloaded must be at least {RankBench.WarmUp} + 2 N (more are preloaded when --bench-devices is not given)"),
        new("--bench-hello", null, "URLS", "serve only the bare endpoint the service is measured against, at URLS (e.g. http://127.0.0.1:5081), until stopped: for an outside load generator such as wrk"),
        new("--bench-runs", "NEARMISS_RANK_BENCH_RUNS", "N", $"verified runs posted to each service (default {DefaultRuns}); the runs go to a service with --workers 1, then to one with --workers N"),
    ];

    /// <summary>The service's options for the service under load (its rate limits and address are the bench's own).</summary>
    public RankOptions service { get; init; } = new();
    /// <summary>Devices put on the all-time board before the rank requests.</summary>
    public int devices { get; init; } = 25_000;
    /// <summary>Rank requests in each measured round (flat out, paced, the bare endpoint, first-time devices).</summary>
    public int requests { get; init; } = RankBench.Requests;
    /// <summary>Where to serve the bare endpoint alone (null: run the benchmark).</summary>
    public string? hello { get; init; }
    /// <summary>Verified runs posted to each service.</summary>
    public int runs { get; init; } = DefaultRuns;

    public static BenchOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        error = null;
        var own = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var option in Table)
            if (option.environment != null && environment(option.environment) is { Length: > 0 } fromEnvironment)
                own[option.name] = fromEnvironment;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--bench") continue;
            var option = OptionTable.Find(Table, args[i]);
            if (option == null)
            {
                rest.Add(args[i]);
                if (OptionTable.Find(args[i]) is { takesValue: true } && i + 1 < args.Count) rest.Add(args[++i]);
                continue;
            }
            if (i + 1 >= args.Count) { error = $"{option.name} needs a value"; return null; }
            own[option.name] = args[++i];
        }
        var service = RankOptions.Parse(rest, environment, out error);
        if (service == null) return null;
        var o = new BenchOptions { service = service };
        foreach (var (name, text) in own)
        {
            o = name switch
            {
                "--bench-devices" => o with { devices = RankOptions.Int(name, text, RankBench.LeastDevices, 10_000_000, ref error) },
                "--bench-hello" => o with { hello = text },
                "--bench-requests" => o with { requests = RankOptions.Int(name, text, 1_000, 1_000_000, ref error) },
                _ => o with { runs = RankOptions.Int(name, text, 1, 1_000_000, ref error) },
            };
            if (error != null) return null;
        }
        int least = RankBench.WarmUp + 2 * o.requests;
        if (o.devices < least)
        {
            if (own.ContainsKey("--bench-devices"))
            {
                error = $"--bench-devices must be at least {least} for --bench-requests {o.requests} (one device per request)";
                return null;
            }
            o = o with { devices = least };
        }
        return o;
    }

    public static string Help()
    {
        var b = new StringBuilder();
        b.AppendLine("NearMiss rank service benchmark: rank requests flat out and paced, then verified runs with one worker and with N.");
        b.AppendLine("usage: NearMiss.RankServer.Bench [options]   (each option can also be set by its environment variable)");
        b.AppendLine();
        OptionTable.Lines(b, Table);
        b.AppendLine();
        b.AppendLine("and the service's options, for the service under load (--workers N: the second round of verified runs, default the cores):");
        OptionTable.Lines(b, OptionTable.All);
        return b.ToString();
    }
}
