using NearMiss.RankServer.Bench;
using NearMiss.RankServer.Hosting;

namespace NearMiss.RankServer.Tests.Bench;

/// <summary>The benchmark's verified runs: the same runs to a service with one worker and to one with N, one line each, every answer checked.</summary>
public sealed class VerifiedBenchTests : IDisposable
{
    private readonly SqliteKind _kind = new();

    [Fact]
    public async Task The_same_runs_go_to_one_worker_and_to_n_and_each_side_prints_its_line()
    {
        using var store = _kind.NewStore();
        var bench = new BenchOptions { runs = 3, service = new RankOptions { workers = Math.Min(2, Environment.ProcessorCount), verifySeconds = 120 } };
        var output = new StringWriter();
        int wrong = await VerifiedBench.Run(bench, store, output);
        Assert.True(wrong == 0, output.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("bench: verified runs: one daily run recorded in ", StringComparison.Ordinal));
        var sides = lines.Where(l => l.StartsWith("bench: verified runs, --workers ", StringComparison.Ordinal)).ToList();
        Assert.Equal(bench.service.workers == 1 ? 1 : 2, sides.Count);
        Assert.StartsWith("bench: verified runs, --workers 1 (1 checking at once): 3 in ", sides[0]);
        Assert.All(sides, l => Assert.EndsWith("× per CPU second; every score the recorded one", l.TrimEnd()));
        // The second side checks as many at once as it asks for (the verifier plays one per core).
        if (sides.Count == 2) Assert.StartsWith("bench: verified runs, --workers 2 (2 checking at once): 3 in ", sides[1]);
        // Every run was the same device's, so the day's board holds it once.
        Assert.Single(await store.Top(DateOnly.FromDateTime(DateTime.UtcNow), 10));
    }

    public void Dispose() => _kind.Dispose();
}
