/*
 * Checks how BenchOptions.Parse builds the benchmark's options, with the service's options nested
 * inside them, from an argument list and a lookup that stands for the environment. The lookup is a
 * delegate, so these tests read no real environment variable. A good command line gives options
 * and a null error; a bad one gives null and an error that holds the reason.
 */
using NearMiss.RankServer.Bench;

namespace NearMiss.RankServer.Tests.Bench;

/// <summary>The benchmark's command line: its own options beside every option of the service it drives.</summary>
public sealed class BenchOptionsTests
{
    [Fact]
    public void The_bench_takes_its_own_options_and_the_services_the_command_line_over_the_environment()
    {
        // Devices and workers are set here and on the command line, runs only here. So 24000 wins
        // over 30000 and 2 over 1, while the 7 runs come through.
        var env = new Dictionary<string, string> { ["NEARMISS_RANK_BENCH_RUNS"] = "7", ["NEARMISS_RANK_WORKERS"] = "1", ["NEARMISS_RANK_BENCH_DEVICES"] = "30000" };
        // --bench, the service's old entry point, is taken as it was written for it.
        var o = BenchOptions.Parse(["--bench", "--store", "redis://127.0.0.1:6380", "--bench-devices", "24000", "--workers", "2", "--no-verify"],
            k => env.GetValueOrDefault(k), out var error)!;
        Assert.Null(error);
        Assert.Equal((24000, 7), (o.devices, o.runs));
        Assert.Equal(("redis://127.0.0.1:6380", 2, true), (o.service.store, o.service.workers, o.service.noVerify));
        // Two workers give two sides to compare, 1 and 2; one worker gives a single side, not the
        // same one twice.
        Assert.Equal([1, 2], VerifiedBench.WorkerSettings(o.service.workers));
        Assert.Equal([1], VerifiedBench.WorkerSettings(1));
    }

    [Fact]
    public void More_requests_per_round_preload_enough_devices_for_them_unless_the_devices_are_given()
    {
        var o = BenchOptions.Parse(["--bench-requests", "50000", "--bench-hello", "http://127.0.0.1:5081"], _ => null, out var error)!;
        Assert.Null(error);
        // Nobody gave the devices: 103000 is 2 × 50000 + 3000, the same sum that makes 43000 the
        // least for 20000 requests in the refusals below.
        Assert.Equal((50000, 103000, "http://127.0.0.1:5081"), (o.requests, o.devices, o.hello));
    }

    [Theory]
    [InlineData("--bench-devices 10", "--bench-devices must be a whole number from 23000")]
    [InlineData("--bench-runs 0", "--bench-runs must be a whole number from 1")]
    [InlineData("--bench-requests 10", "--bench-requests must be a whole number from 1000")]
    [InlineData("--bench-devices 30000 --bench-requests 20000", "--bench-devices must be at least 43000 for --bench-requests 20000")]
    [InlineData("--bench-runs", "--bench-runs needs a value")]
    [InlineData("--keep-days 0", "--keep-days must be a whole number from 1")]
    [InlineData("--nope", "unknown option \"--nope\"")]
    public void Bad_options_are_refused_with_the_reason(string args, string reason)
    {
        Assert.Null(BenchOptions.Parse(args.Split(' '), _ => null, out var error));
        Assert.Contains(reason, error);
    }
}
